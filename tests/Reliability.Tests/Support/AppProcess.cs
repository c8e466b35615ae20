using System.Diagnostics;

namespace Reliability.Tests.Support;

/// <summary>The built game, or its tools program (both copied beside the tests), run as a child process.</summary>
public static class AppProcess
{
    public const string Game = "NumberBall.dll";
    public const string Tools = "NumberBallTools.dll";

    public static Process Start(params string[] args) => StartProgram(Game, args);

    public static Process StartProgram(string program, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end (killed after <paramref name="timeout"/>); the exit code and what it printed.</summary>
    public static (int ExitCode, string Output, string Errors) Run(TimeSpan timeout, params string[] args) => RunProgram(Game, timeout, args);

    public static (int ExitCode, string Output, string Errors) RunProgram(string program, TimeSpan timeout, params string[] args)
    {
        return Finish(StartProgram(program, args), timeout, program, args);
    }

    /// <summary>Waits for <paramref name="p"/> to end (killed after <paramref name="timeout"/>); the exit code and what it printed.</summary>
    public static (int ExitCode, string Output, string Errors) Finish(Process p, TimeSpan timeout, string program, string[] args)
    {
        using var _ = p;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Fails when <paramref name="text"/> (what a program printed) holds a stack trace.</summary>
    public static void AssertNoStackTrace(string text) => Xunit.Assert.DoesNotContain("   at ", text);
}
