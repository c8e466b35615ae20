using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// What each area's test world starts from: a fresh headless world with a seed and a log capture of its own,
/// stepped at the frame time the area chose. The area worlds add their own set-up and helpers. Disposing
/// it fails the test on any error or exception line the test did not declare with <see cref="ExpectErrors"/>.
/// </summary>
public abstract class HeadlessWorld : IDisposable
{
    private readonly float _frameTime;
    private readonly Log.CaptureScope _log;
    private readonly List<string> _expected = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private bool _failing;

    public World World { get; protected set; }

    protected HeadlessWorld(int seed, float frameTime)
    {
        _frameTime = frameTime;
        Log.ConsoleEnabled = false;
        _log = Log.Capture();
        AppDomain.CurrentDomain.FirstChanceException += NoteFailure;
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
    public void ExpectErrors(string fragment) => _expected.Add(fragment);

    public void AssertNoErrors()
    {
        var bad = _log.Lines.Problems();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public virtual void Dispose()
    {
        try { World.Dispose(); }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= NoteFailure;
            _log.Dispose();
        }
        // A test that already failed keeps its own message.
        if (_failing) return;
        var bad = _log.Lines.Problems().Where(line => !_expected.Any(line.Contains)).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines (declare expected ones with ExpectErrors):\n" + string.Join("\n", bad));
    }

    private void NoteFailure(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (e.Exception is Xunit.Sdk.XunitException && Environment.CurrentManagedThreadId == _thread) _failing = true;
    }
}
