/*
 * Checks which log lines are dropped by Log.Quiet and which scope Log.Capture stores them in. Both
 * tests turn console output off and read back the captured lines.
 */
using Xunit;

namespace Engine.Tests;

public class LogTests
{
    [Fact]
    public void A_quiet_scope_drops_info_and_warnings_but_lets_errors_through_and_ends_with_its_outermost_scope()
    {
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        using (Log.Quiet())
        {
            Log.Info("hidden info");
            // Disposing this inner scope must not end the outer one, which the next warning shows
            // by staying hidden.
            using (Log.Quiet()) Log.Warning("hidden warning");
            Log.Warning("still hidden");
            Log.Error("shown error");
            Log.Exception(new InvalidOperationException("shown exception"));
        }
        Log.Info("shown info");

        Assert.Equal(new[] { LogLevel.Error, LogLevel.Exception, LogLevel.Info }, Log.Captured.Select(e => e.Level));
        Assert.Equal("shown error", Log.Captured[0].Message);
        Assert.Equal("shown info", Log.Captured[2].Message);
    }

    [Fact]
    public async Task A_capture_scope_keeps_the_lines_of_its_own_flow_and_of_the_tasks_it_starts()
    {
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        Log.Info("here");
        var elsewhere = Task.Run(() =>
        {
            // The task inherits the outer capture, but its own takes over, so "elsewhere" must be
            // missing from the outer list. The second task opens none, so its line goes to the
            // outer one.
            using var own = Log.Capture();
            Log.Info("elsewhere");
            return own.Lines.Messages();
        });
        await Task.Run(() => Log.Info("started from here"));

        Assert.Equal(new[] { "elsewhere" }, await elsewhere);
        Assert.Equal(new[] { "here", "started from here" }, Log.Messages());
    }
}
