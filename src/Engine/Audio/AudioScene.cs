using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The audio side of one world: its sources and pending clip loads. Polled once per frame right after
/// input, it completes loads asked for in earlier frames and advances every source's clock by the real
/// (unscaled) frame time, with or without a device.
/// </summary>
internal sealed class AudioScene
{
    private static readonly ConditionalWeakTable<World, AudioScene> Scenes = new();

    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioClipRequest> _pending = new();

    private AudioScene(World world)
    {
        _world = world;
        world.FrameStarted += Poll;
    }

    public static AudioScene Of(World world) => Scenes.GetValue(world, static w => new AudioScene(w));

    public void Add(AudioSource source) => _sources.Add(source);

    public void Remove(AudioSource source) => _sources.Remove(source);

    public void Add(AudioClipRequest request) => _pending.Add(request);

    private void Poll()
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
