namespace Engine;

/// <summary>
/// The audio side of one world: its sources and pending clip loads. Polled as the world's "audio" phase,
/// after input and the UI, it completes loads asked for in earlier frames and advances every source's
/// clock by the real (unscaled) frame time, with or without a device.
/// </summary>
internal sealed class AudioScene
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioClipRequest> _pending = new();

    public AudioScene(World world) => _world = world;

    public void Add(AudioSource source) => _sources.Add(source);

    public void Remove(AudioSource source) => _sources.Remove(source);

    public void Add(AudioClipRequest request) => _pending.Add(request);

    public void Poll()
    {
        int frame = _world.TimeState.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (r.RequestedFrame >= frame) continue;
            AudioClipLoader.Finish(r);
            _pending.RemoveAt(i--);
        }
        float dt = _world.TimeState.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }
}
