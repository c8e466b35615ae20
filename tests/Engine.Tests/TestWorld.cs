namespace Engine.Tests;

/// <summary>
/// A fresh headless world with a seed and a log capture of its own; steps whole seconds at a fixed frame
/// time. Disposing it fails the test on any error or exception line the test did not declare with
/// <see cref="ExpectErrors"/>.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly Log.CaptureScope _log;
    private readonly List<string> _expected = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private bool _failing;

    public World World { get; }

    public TestWorld(int seed = 1)
    {
        Log.ConsoleEnabled = false;
        _log = Log.Capture();
        AppDomain.CurrentDomain.FirstChanceException += NoteFailure;
        World = new World(seed);
    }

    public void Frames(int n, float dt = FrameTime)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float seconds, float dt = FrameTime) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>Lets error and exception lines containing <paramref name="fragment"/> pass the check at dispose (for tests of failures).</summary>
    public void ExpectErrors(string fragment) => _expected.Add(fragment);

    public void AssertNoErrors()
    {
        var bad = _log.Lines.Problems();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public void Dispose()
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
