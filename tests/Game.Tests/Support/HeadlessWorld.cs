using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Support;

/// <summary>
/// What each area's test world starts from: a fresh headless world with a seed and a log capture of its own,
/// stepped at the frame time the area chose. The area worlds add their own set-up and helpers. Disposing
/// it fails the test on any error or exception line the test did not declare with <see cref="ExpectErrors"/>.
/// </summary>
public abstract class HeadlessWorld : IDisposable
{
    private readonly float _frameTime;
    private readonly LogCheck _log = new();

    public World World { get; protected set; }

    protected HeadlessWorld(int seed, float frameTime)
    {
        _frameTime = frameTime;
        World = new World(seed);
    }

    public void Frames(int n) => Frames(n, _frameTime);

    public void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float seconds) => Seconds(seconds, _frameTime);

    public void Seconds(float seconds, float dt) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>A solid slab <paramref name="size"/> wide and one unit thick whose top is at <paramref name="top"/>.</summary>
    public static GameObject Ground(float size, float top = 0f)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>Lets error and exception lines containing <paramref name="fragment"/> pass the check at dispose (for tests of failures).</summary>
    public void ExpectErrors(string fragment) => _log.Expect(fragment);

    public void AssertNoErrors() => _log.AssertNoErrors();

    public virtual void Dispose()
    {
        try { World.Dispose(); }
        finally { _log.End(); }
        _log.Check();
    }
}
