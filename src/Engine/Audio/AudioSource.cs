namespace Engine;

/// <summary>
/// Plays clips. The play position (<see cref="Time"/>), <see cref="IsPlaying"/>, looping and the end of
/// a clip follow the real frame time on our side, so the state reads the same whether or not a device
/// is heard. <see cref="PlayOneShot"/> sounds overlap on top of the main clip and do not count as playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private bool _loop;
    private float _pitch = 1f;
    private float _volume = 1f;
    private bool _mute;

    [CloneIgnore] private float _time;
    [CloneIgnore] private bool _playing;
    [CloneIgnore] private bool _paused;
    [CloneIgnore] private AudioVoice? _voice;
    [CloneIgnore] private List<OneShot>? _oneShots;
    // Finished one-shots, taken again by the next ones once the mixer has let their voice go.
    [CloneIgnore] private Stack<OneShot>? _spareShots;
    [CloneIgnore] private AudioScene? _scene;

    private sealed class OneShot
    {
        public readonly AudioVoice Voice = new();
        public float Remaining;
        public float Scale;
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; Sync(); }
    }

    /// <summary>Playback rate: 1 is normal, 2 an octave up. Never below 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = MathF.Max(0f, value); Sync(); }
    }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Sync(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Sync(); }
    }

    /// <summary>Seconds into the clip. Setting it moves the play position, playing or not.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0f, _clip?.Length ?? 0f);
            if (_playing && _voice is not null) AudioSystem.Mixer?.Seek(_voice, _time);
        }
    }

    /// <summary>The main clip is playing (started, not paused, not stopped and not at its end).</summary>
    public bool IsPlaying => _playing && !_paused;

    public int PlayingOneShots => _oneShots?.Count ?? 0;

    /// <summary>The gain the mixer applies to the main clip: volume, or 0 when muted.</summary>
    public float OutputGain => _mute ? 0f : _volume;

    protected internal override void Awake()
    {
        _voice = new AudioVoice();
        _oneShots = new List<OneShot>();
        _spareShots = new Stack<OneShot>();
        _scene = (GameObject.World ?? World.Current).Audio;
        _scene.Add(this);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _scene?.Remove(this);
        _scene = null;
    }

    /// <summary>Plays the clip from <see cref="Time"/>; while it is already playing, from the start again.</summary>
    public void Play()
    {
        if (_clip is null || !_clip.IsLoaded || _voice is null) return;
        if (_playing) _time = 0f;
        _playing = true;
        _paused = false;
        AudioSystem.Mixer?.Start(_voice, _clip, _time, OutputGain, _pitch, _loop);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        Sync();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        Sync();
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        var mixer = AudioSystem.Mixer;
        if (_voice is not null) mixer?.Stop(_voice);
        if (_oneShots is null) return;
        foreach (var s in _oneShots)
        {
            mixer?.Stop(s.Voice);
            _spareShots!.Push(s);
        }
        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at this source's pitch and volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.IsLoaded || _oneShots is null || clip.Length <= 0f) return;
        var shot = _spareShots!.Count > 0 && !_spareShots.Peek().Voice.Active ? _spareShots.Pop() : new OneShot();
        shot.Remaining = clip.Length;
        shot.Scale = Math.Clamp(volumeScale, 0f, 1f);
        _oneShots.Add(shot);
        AudioSystem.Mixer?.Start(shot.Voice, clip, 0f, OutputGain * shot.Scale, _pitch, loop: false);
    }

    /// <summary>Moves the clocks on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        var shots = _oneShots!;
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            shots[i].Remaining -= dt * _pitch;
            if (shots[i].Remaining > 0f) continue;
            _spareShots!.Push(shots[i]);
            shots.RemoveAt(i);
        }
        if (!_playing || _paused) return;
        if (_clip is null || !_clip.IsLoaded || _clip.Length <= 0f)
        {
            Stop();
            return;
        }
        float length = _clip.Length;
        _time += dt * _pitch;
        if (_time < length) return;
        if (_loop)
        {
            _time %= length;
            return;
        }
        // The voice runs out of samples by itself; only the clock stops here.
        _playing = false;
        _time = 0f;
    }

    private void Sync()
    {
        var mixer = AudioSystem.Mixer;
        if (mixer is null) return;
        if (_voice is not null && _playing) mixer.Update(_voice, OutputGain, _pitch, _loop, _paused);
        if (_oneShots is null) return;
        foreach (var s in _oneShots) mixer.Update(s.Voice, OutputGain * s.Scale, _pitch, loop: false, paused: false);
    }
}
