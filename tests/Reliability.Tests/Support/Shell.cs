using System.Diagnostics;

namespace Reliability.Tests.Support;

/// <summary>Runs a system command (mount, cp, chattr) and tells whether it succeeded; false where the command is missing.</summary>
public static class Shell
{
    public static bool Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
