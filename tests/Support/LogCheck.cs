using System.Runtime.ExceptionServices;
using Engine;

namespace TestSupport;

/// <summary>
/// The log side of a test world: the lines written while it lives go to a capture of their own, and once
/// it has ended <see cref="Check"/> fails the test on any error or exception line not declared with
/// <see cref="Expect"/>. A test that has already failed keeps its own message.
/// </summary>
public sealed class LogCheck
{
    private readonly Log.CaptureScope _scope;
    private readonly List<string> _expected = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private bool _testFailed;

    public LogCheck()
    {
        Log.ConsoleEnabled = false;
        _scope = Log.Capture();
        AppDomain.CurrentDomain.FirstChanceException += NoteFailure;
    }

    /// <summary>Lets error and exception lines containing <paramref name="fragment"/> pass the check.</summary>
    public void Expect(string fragment) => _expected.Add(fragment);

    public void AssertNoErrors()
    {
        var bad = _scope.Lines.Problems();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    /// <summary>Stops capturing: later lines go wherever they went before.</summary>
    public void End()
    {
        AppDomain.CurrentDomain.FirstChanceException -= NoteFailure;
        _scope.Dispose();
    }

    public void Check()
    {
        if (_testFailed) return;
        var bad = _scope.Lines.Problems().Where(line => !_expected.Any(line.Contains)).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines (declare expected ones with ExpectErrors):\n" + string.Join("\n", bad));
    }

    private void NoteFailure(object? sender, FirstChanceExceptionEventArgs e)
    {
        if (e.Exception is Xunit.Sdk.XunitException && Environment.CurrentManagedThreadId == _thread) _testFailed = true;
    }
}
