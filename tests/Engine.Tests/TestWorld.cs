using TestSupport;

namespace Engine.Tests;

/// <summary>
/// A fresh headless world with a seed and a log capture of its own; steps whole seconds at a fixed frame
/// time. Disposing it fails the test on any error or exception line the test did not declare with
/// <see cref="ExpectErrors"/>.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly LogCheck _log = new();

    public World World { get; }

    public TestWorld(int seed = 1) => World = new World(seed);

    public void Frames(int n, float dt = FrameTime)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float seconds, float dt = FrameTime) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>Lets error and exception lines containing <paramref name="fragment"/> pass the check at dispose (for tests of failures).</summary>
    public void ExpectErrors(string fragment) => _log.Expect(fragment);

    public void AssertNoErrors() => _log.AssertNoErrors();

    public void Dispose()
    {
        try { World.Dispose(); }
        finally { _log.End(); }
        _log.Check();
    }
}
