using Brindle;
using Engine;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>The sound tests' world: a fresh headless, silent world, plus silent test clips registered by resource path.</summary>
public sealed class SoundWorld : HeadlessWorld
{
    public const float FrameTime = 1f / 60f;
    public const string Root = "test-sounds";

    public SoundWorld(int seed = 1) : base(seed, FrameTime)
    {
    }

    /// <summary>A silent mono clip of the given length at 1000 frames per second.</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new short[(int)MathF.Round(seconds * 1000)], 1, 1000);

    /// <summary>Registers clips under <see cref="Root"/> so a manager with that root path finds them.</summary>
    public static void Register(params (string Name, float Seconds)[] clips)
    {
        foreach (var (name, seconds) in clips) Resources.Register(Root + "/" + name, Clip(name, seconds));
    }

    /// <summary>A live manager built from a template, as content would make it.</summary>
    public SoundManager Manager(int seChannelCount = 4, int clipCacheSize = 32, string root = Root, bool autoUpdate = true)
    {
        var template = GameObject.CreateTemplate("SoundManager");
        var m = template.AddComponent<SoundManager>();
        m.seChannelCount = seChannelCount;
        m.clipCacheSize = clipCacheSize;
        m.assetRootPath = root;
        m.autoUpdate = autoUpdate;
        return EngineObject.Instantiate(template).GetComponent<SoundManager>()!;
    }

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally { AudioListener.Volume = 1f; }
    }
}
