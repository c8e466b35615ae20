using Engine;

namespace Game;

/// <summary>
/// Plays the game's named sounds on a source of its own and throttles each name: after a sound is let
/// through, requests for it are dropped for a random gap, so a burst (many crowd hits in one frame) sounds once.
/// </summary>
public sealed class SoundWrapper : Behaviour
{
    public sealed class SoundData
    {
        public Constants.SoundNames SoundNameKey = Constants.SoundNames.Hit;
        public AudioClip? AudioClip;

        /// <summary>Alternatives to <see cref="AudioClip"/>; each play picks one of all of them at random, so repeats vary.</summary>
        public AudioClip[] Variations = [];

        public float RandomMinInterval = 0.5f;
        public float RandomMaxInterval = 1f;
        private float _lastPlayedTime = float.NegativeInfinity;
        private float _interval;

        public float LastPlayedTime => _lastPlayedTime;
        public float CurrentInterval => _interval;

        public void Initialize()
        {
            _lastPlayedTime = float.NegativeInfinity;
            _interval = GameRandom.Range(RandomMinInterval, RandomMaxInterval);
        }

        public void UpdateLastPlayedTime()
        {
            _lastPlayedTime = Engine.Time.GameTime;
            _interval = GameRandom.Range(RandomMinInterval, RandomMaxInterval);
        }

        internal AudioClip? PickClip()
        {
            if (Variations.Length == 0) return AudioClip;
            int i = GameRandom.Range(0, Variations.Length + 1);
            return i == 0 ? AudioClip : Variations[i - 1];
        }
    }

    internal List<SoundData> _soundDataList = new();
    internal AudioSource? _audioSource;

    protected override void Awake()
    {
        if (!_audioSource) _audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        foreach (var data in _soundDataList) data.Initialize();
    }

    public void PlaySound(Constants.SoundNames key)
    {
        SoundData? data = null;
        foreach (var d in _soundDataList)
        {
            if (d.SoundNameKey != key) continue;
            data = d;
            break;
        }
        if (data is null)
        {
            Log.Warning("[SoundWrapper.PlaySound] unknown sound name " + key);
            return;
        }
        if (Engine.Time.GameTime - data.LastPlayedTime < data.CurrentInterval) return;
        data.UpdateLastPlayedTime();
        var clip = data.PickClip();
        if (clip is not null && _audioSource) _audioSource!.PlayOneShot(clip);
    }

    /// <summary>Silences the wrapper's output; requests still pass the throttle, so the timing of the game stays the same.</summary>
    public void SetMuted(bool flag)
    {
        if (_audioSource) _audioSource!.Mute = flag;
    }
}
