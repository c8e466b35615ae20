using Brindle;
using Engine;

namespace Game;

/// <summary>
/// The game's sound, one object kept across levels: music per level through the <see cref="SoundManager"/>
/// (cross-fading when the level changes), hits and the level-complete jingle through the throttling
/// <see cref="SoundWrapper"/>, gate and failure effects on the manager's effect channels, and a mute
/// setting kept in the preferences. Every entry point does nothing until <see cref="Create"/> has run.
/// </summary>
public sealed class GameSounds : Behaviour
{
    public const string MutedKey = "SoundMuted";

    internal SoundManager? _soundManager;
    internal SoundWrapper? _soundWrapper;
    internal float _musicVolume = -8f;
    internal float _musicFadeOutDuration = 1.5f;
    internal float _musicFadeInDuration = 1f;
    internal float _musicOverlapDuration = 1.5f;
    internal float _resultMusicFadeDuration = 0.5f;
    internal float _effectVolume = -2f;

    public static GameSounds? Instance { get; private set; }

    public static bool Muted => Prefs.GetString(MutedKey) == "1";

    /// <summary>The template: the manager on the root, the wrapper and its source on a child, clips from the content folder.</summary>
    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("GameSounds");
        var manager = root.AddComponent<SoundManager>();
        manager.assetRootPath = GameSoundBank.Folder;
        var wrapperObject = GameObject.CreateChild("SoundWrapper", root.Transform);
        var wrapper = wrapperObject.AddComponent<SoundWrapper>();
        wrapper._audioSource = wrapperObject.AddComponent<AudioSource>();
        wrapper._soundDataList =
        [
            new SoundWrapper.SoundData
            {
                SoundNameKey = Constants.SoundNames.Hit,
                AudioClip = Load(GameSoundBank.Hits[0]),
                Variations = GameSoundBank.Hits[1..].Select(Load).OfType<AudioClip>().ToArray(),
                // Short gaps: a crowd knocked over in one sweep reads as a few distinct hits, not one and not a roar.
                RandomMinInterval = 0.08f,
                RandomMaxInterval = 0.16f,
            },
            new SoundWrapper.SoundData
            {
                SoundNameKey = Constants.SoundNames.LevelComplete,
                AudioClip = Load(GameSoundBank.LevelComplete),
                RandomMinInterval = 1f,
                RandomMaxInterval = 1.5f,
            },
        ];
        var sounds = root.AddComponent<GameSounds>();
        sounds._soundManager = manager;
        sounds._soundWrapper = wrapper;
        return root;
    }

    /// <summary>Builds the sound object in the current world and keeps it alive across level changes.</summary>
    public static GameSounds Create()
    {
        var go = EngineObject.Instantiate(CreateTemplate());
        World.Current.KeepAlive(go);
        return go.GetComponent<GameSounds>()!;
    }

    /// <summary>Decodes every sound and the music now, at start, so that no level decodes one while it is played.</summary>
    public static void PreloadClips() => AudioClipLoader.Preload(GameSoundBank.Names.Select(name => GameSoundBank.Folder + "/" + name));

    /// <summary>A level is starting: its music fades in over the last one's (a restart of the same level keeps the music going).</summary>
    public static void OnLevelStarted(int levelIndex) => Instance?.PlayMusic(levelIndex);

    /// <summary>The ball hit a crowd character or an enemy part; bursts are thinned by the wrapper.</summary>
    public static void OnHit() => Instance?._soundWrapper?.PlaySound(Constants.SoundNames.Hit);

    /// <summary>The ball went through a gate; <paramref name="grew"/> when its number went up.</summary>
    public static void OnGatePassed(bool grew) =>
        Instance?._soundManager?.PlaySe(grew ? GameSoundBank.GateUp : GameSoundBank.GateDown, Instance._effectVolume);

    public static void OnLevelCompleted()
    {
        if (Instance is not { } s) return;
        s._soundManager?.StopBgm(s._resultMusicFadeDuration);
        s._soundWrapper?.PlaySound(Constants.SoundNames.LevelComplete);
    }

    public static void OnLevelFailed()
    {
        if (Instance is not { } s) return;
        s._soundManager?.StopBgm(s._resultMusicFadeDuration);
        s._soundManager?.PlaySe(GameSoundBank.LevelFailed, s._effectVolume);
    }

    /// <summary>Silences everything, or brings it back, and remembers the choice. Sounds keep running while muted, so unmuting resumes the music.</summary>
    public static void SetMuted(bool muted)
    {
        Prefs.SetString(MutedKey, muted ? "1" : "0");
        Prefs.Save();
        Instance?.Apply();
    }

    public static void ToggleMuted() => SetMuted(!Muted);

    protected override void Awake()
    {
        Instance = this;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void PlayMusic(int levelIndex)
    {
        var music = GameSoundBank.Music;
        string name = music[(levelIndex % music.Length + music.Length) % music.Length];
        _soundManager?.PlayBgm(name, _musicVolume, loop: true, _musicFadeOutDuration, _musicFadeInDuration, _musicOverlapDuration);
    }

    private void Apply()
    {
        bool muted = Muted;
        AudioListener.Volume = muted ? 0f : 1f;
        _soundWrapper?.SetMuted(muted);
    }

    private static AudioClip? Load(string name) => AudioClipLoader.Load(GameSoundBank.Folder + "/" + name);
}
