/*
 * Defines the command's options, checks them, and runs the chosen parsers one after another
 * through FuzzRunner. Each target gets its own subfolder of the work folder and either fresh
 * mutations or the replayed files. Failures are printed and, on request, saved. A target that
 * cannot be run is counted apart from failing inputs, and both counts decide the exit code.
 */
using System.CommandLine;
using App;

namespace Tools;

/// <summary>The "fuzz" command: feeds every parser of outside input (or the named ones) mutated inputs and reports how each fared.</summary>
public static class FuzzCommand
{
    public static Command Create()
    {
        // The check returns an error text naming the unknown parsers, or null when all are known.
        // The action relies on it when it looks names up without a null test.
        var targets = new Option<string[]>("--target") { Description = "Parser to fuzz (repeatable; default: all): " + string.Join(", ", FuzzTargets.All.Select(t => t.Name)) + "." }
            .Checked(names => (names ?? []).Where(n => FuzzTargets.Find(n) is null).ToList() is { Count: > 0 } unknown ? $"unknown parser(s): {string.Join(", ", unknown)}" : null);
        var inputs = new Option<int>("--inputs") { Description = "Mutated inputs per parser.", DefaultValueFactory = _ => 10_000 }.AtLeast(1);
        var seed = new Option<int>("--seed") { Description = "Seed of the mutations.", DefaultValueFactory = _ => 1 };
        var work = new Option<DirectoryInfo?>("--work-dir") { Description = "Scratch folder for the files fed to the parsers, kept afterwards (default: a new folder in memory-backed /dev/shm, else the temp folder, deleted afterwards)." }.FolderToWrite();
        var keep = new Option<DirectoryInfo?>("--keep-failures") { Description = "Folder to write each failing input (.bin) and what went wrong (.txt) into." }.FolderToWrite();
        var replay = new Option<FileInfo[]>("--replay") { Description = "Feed these files (kept failures) to the one --target instead of mutations." }.FilesToRead();
        var limit = new Option<int>("--time-limit-ms") { Description = "Longest time one input may take.", DefaultValueFactory = _ => (int)FuzzRunner.DefaultTimeLimit.TotalMilliseconds }.AtLeast(1);
        var command = new Command("fuzz", "Feed the parsers of outside input seeded mutations of valid files; fails when one crashes, hangs or refuses without naming the file.")
        {
            targets, inputs, seed, work, keep, replay, limit,
        };
        // This rule spans two options, so it sits on the command. Kept inputs belong to one
        // parser's format: replaying with no target, which would otherwise mean all of them, or
        // with two is refused.
        command.Validators.Add(result =>
        {
            if ((result.GetValue(replay) ?? []).Length > 0 && (result.GetValue(targets) ?? []).Length != 1) result.AddError("--replay needs exactly one --target");
        });
        command.SetAction(result =>
        {
            var names = result.GetValue(targets) ?? [];
            var chosen = names.Length == 0 ? FuzzTargets.All : names.Select(n => FuzzTargets.Find(n)!).ToList();
            var replayed = result.GetValue(replay) ?? [];
            // Stays null when no folder was given; the clean-up at the end tests this, not the
            // folder path, to decide whether it may delete.
            var given = result.GetValue(work)?.FullName;
            // Only a path at this point. FuzzRunner creates the target's subfolder, and this
            // folder with it, so the clean-up first tests that it exists.
            string folder = given ?? ScratchFolder();
            var keepFolder = result.GetValue(keep)?.FullName;
            int failures = 0, unusable = 0;
            foreach (var target in chosen)
            {
                string targetFolder = Path.Combine(folder, target.Name);
                var timeLimit = TimeSpan.FromMilliseconds(result.GetValue(limit));
                FuzzResult r;
                try
                {
                    // Replay files are read inside the try, so an unreadable one marks the target
                    // as unusable instead of ending the command. In replay the input count and
                    // seed play no part, but the time limit still holds.
                    r = replayed.Length > 0
                        ? FuzzRunner.Run(target, replayed.Select(f => File.ReadAllBytes(f.FullName)).ToList(), targetFolder, timeLimit)
                        : FuzzRunner.Run(target, result.GetValue(inputs), result.GetValue(seed), targetFolder, timeLimit);
                }
                // Its seeds or its scratch files cannot be had (shipped content missing, a folder not writable): the others still run.
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"{AppCommandLine.ErrorPrefix}{target.Name}: not fuzzed: {e.Message}");
                    unusable++;
                    continue;
                }
                Console.WriteLine(r.Summary);
                foreach (var f in r.Failures)
                {
                    // Printed before the test for a keep folder, so kept failures show up on the
                    // console either way.
                    Console.WriteLine($"  input {f.Index}: {f.Kind}: {FirstLine(f.Detail)}");
                    if (keepFolder is null) continue;
                    Directory.CreateDirectory(keepFolder);
                    // The name is built from target and input index, so a later run into the same
                    // folder overwrites a failure with the same pair.
                    File.WriteAllBytes(Path.Combine(keepFolder, $"{f.Target}-{f.Index}.bin"), f.Input);
                    File.WriteAllText(Path.Combine(keepFolder, $"{f.Target}-{f.Index}.txt"), $"{f.Kind}: {f.Detail}");
                }
                // Adds the full count, not the length of the list: FuzzRunner keeps at most 20
                // failures, so 25 failing inputs print 20 lines but add 25 here.
                failures += r.FailureCount;
            }
            // A scratch folder of its own making goes again; one that was given is left for a look.
            if (given is null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            // Exit code 2 outranks 1: one target that could not run plus three failures gives 2.
            // Failures alone give 1, and 0 means every chosen target ran without a failure.
            return unusable > 0 ? 2 : failures == 0 ? 0 : 1;
        });
        return command;
    }

    /// <summary>A fresh scratch folder; memory-backed where there is one, since some parsers' code paths save with a flush to disk.</summary>
    public static string ScratchFolder()
    {
        string parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        // Fresh per call: runs side by side in one process each delete their own when done.
        return Path.Combine(parent, $"numberball-fuzz-{Environment.ProcessId}-{Guid.NewGuid():N}");
    }

    private static string FirstLine(string text)
    {
        // Cuts at the line feed and then drops a carriage return before it, so "a\r\nb" gives "a".
        // Text without a line feed comes back whole.
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }
}
