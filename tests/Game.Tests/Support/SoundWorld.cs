using Brindle;
using Engine;

namespace Game.Tests;

/// <summary>A fresh headless, silent world with a seed and log capture, plus silent test clips registered by resource path.</summary>
public sealed class SoundWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const string Root = "test-sounds";

    public World World { get; }

    public SoundWorld(int seed = 1)
    {
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = true;
        Log.ClearCapture();
        World = new World(seed);
    }

    public void Frames(int n, float dt = FrameTime)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float seconds, float dt = FrameTime) => Frames((int)MathF.Round(seconds / dt), dt);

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

    public void AssertNoErrors()
    {
        var bad = Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public void Dispose()
    {
        World.Dispose();
        AudioListener.Volume = 1f;
    }
}
