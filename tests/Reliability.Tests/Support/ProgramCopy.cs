using System.Diagnostics;

namespace Reliability.Tests.Support;

/// <summary>
/// A copy of the built programs (the game and the tools, with their content folder) in a folder of its own,
/// made of hard links so it costs next to nothing, whose content can be taken away or replaced, and which
/// can be run as another user. Replacing a file first removes its link, so the build itself is never touched.
/// </summary>
public sealed class ProgramCopy : IDisposable
{
    /// <summary>A user id that owns nothing here, for runs as a second user.</summary>
    public const int OtherUser = 65534;

    public string Folder { get; }

    public ProgramCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), "programs-" + Guid.NewGuid().ToString("N"));
        if (!Shell.Run("cp", "-al", AppContext.BaseDirectory.TrimEnd('/'), Folder))
            throw new InvalidOperationException("could not copy the built programs with hard links");
        // Readable and runnable by the second user too.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Folder, (UnixFileMode)0b111_101_101);
    }

    public string Content(string relative) => Path.Combine(Folder, "content", relative);

    public void RemoveContent(string relative) => Directory.Delete(Content(relative), recursive: true);

    /// <summary>Replaces a content file with <paramref name="text"/> (a file of its own, no longer a link into the build).</summary>
    public string WriteContent(string relative, string text)
    {
        string path = Content(relative);
        File.Delete(path);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Whether this machine lets the tests run a program as <see cref="OtherUser"/> (it does for root, with setpriv).</summary>
    public static bool CanRunAsOtherUser => Environment.UserName == "root" && File.Exists("/usr/bin/setpriv");

    public (int ExitCode, string Output, string Errors) Run(string program, TimeSpan timeout, params string[] args) =>
        Run(program, timeout, asOtherUser: false, environment: null, args);

    public (int ExitCode, string Output, string Errors) Run(string program, TimeSpan timeout, bool asOtherUser,
        IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var info = new ProcessStartInfo(asOtherUser ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (asOtherUser)
        {
            foreach (var a in new[] { "--reuid", $"{OtherUser}", "--regid", $"{OtherUser}", "--clear-groups", "dotnet" }) info.ArgumentList.Add(a);
            // The runtime wants a home it may write to.
            info.Environment["HOME"] = Folder;
            info.Environment["DOTNET_CLI_HOME"] = Folder;
        }
        info.ArgumentList.Add(Path.Combine(Folder, program));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) info.Environment[key] = value;
        return AppProcess.Finish(Process.Start(info)!, timeout, program, args);
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
