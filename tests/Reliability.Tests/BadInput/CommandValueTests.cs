/*
 * Runs the tools and the game as separate processes with bad arguments and judges them by exit
 * code and output. The rows in Wrong use the placeholders FILE and FOLDER, because the real paths
 * are known once the constructor has made a temporary folder; the test fills them in before the
 * run and again in the expected line. The display test goes another way: it runs a ProgramCopy
 * with a changed DISPLAY variable and looks for its message within the error output.
 */
using Reliability.Tests.Support;
using Xunit;

namespace Reliability.Tests.BadInput;

/// <summary>
/// Every subcommand of both programs checks its values and paths: a wrong one is one line on the error
/// output and exit 2, before any work; a display that does not answer is one line and a non-zero exit.
/// </summary>
public sealed class CommandValueTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The random name keeps test instances apart: xUnit creates one instance per row, so each row
    /// gets a folder of its own, made in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "values-" + Guid.NewGuid().ToString("N"));

    public CommandValueTests()
    {
        Directory.CreateDirectory(_folder);
        // An empty file is enough, since the rows need it as an obstacle: a path such as
        // FILE/report.txt cannot be created beneath it, and FILE itself is no folder.
        File.WriteAllText(Path.Combine(_folder, "file"), "");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>FILE stands for a file in the test's folder, FOLDER for the folder; values checked while parsing point to --help.</summary>
    public static TheoryData<string, string, string> Wrong => new()
    {
        { AppProcess.Tools, "soak --levels -5", "error: --levels must be at least 1, got -5 (see --help)" },
        { AppProcess.Tools, "soak --levels 10 --warm-up 10", "error: --warm-up must lie in 0..9 (below --levels), got 10 (see --help)" },
        { AppProcess.Tools, "soak --retry-share 1.5", "error: --retry-share must lie in 0..1, got 1.5 (see --help)" },
        { AppProcess.Tools, "soak --levels 1 --report FILE/report.txt", "error: --report FOLDER/file/report.txt lies under FOLDER/file, which is a file (see --help)" },
        { AppProcess.Tools, "soak --levels 1 --report /proc/none/report.txt", "error: Could not find a part of the path '/proc/none/report.txt'." },
        { AppProcess.Tools, "soak saves --data-dir FILE", "error: --data-dir FOLDER/file is a file, not a folder (see --help)" },
        { AppProcess.Tools, "fuzz --inputs -1", "error: --inputs must be at least 1, got -1 (see --help)" },
        { AppProcess.Tools, "fuzz --time-limit-ms 0", "error: --time-limit-ms must be at least 1, got 0 (see --help)" },
        { AppProcess.Tools, "fuzz --target vox --replay FOLDER/missing.bin", "error: --replay not found: FOLDER/missing.bin (see --help)" },
        { AppProcess.Tools, "fuzz --replay FILE", "error: --replay needs exactly one --target (see --help)" },
        { AppProcess.Tools, "fuzz --target nothing", "error: unknown parser(s): nothing (see --help)" },
        { AppProcess.Tools, "fuzz --work-dir FILE", "error: --work-dir FOLDER/file is a file, not a folder (see --help)" },
        { AppProcess.Tools, "bake --output FILE/baked", "error: --output FOLDER/file/baked lies under FOLDER/file, which is a file (see --help)" },
        { AppProcess.Tools, "bake --output /proc/baked", "error: Could not find file '/proc/baked'." },
        { AppProcess.Tools, "render-demo --frames -1", "error: --frames must be at least 0, got -1 (see --help)" },
        { AppProcess.Tools, "render-demo --screenshot FOLDER/shot.jpg", "error: --screenshot FOLDER/shot.jpg must be a .png file (see --help)" },
        { AppProcess.Game, "--screenshot FILE/shot.png", "error: --screenshot FOLDER/file/shot.png lies under FOLDER/file, which is a file" },
        { AppProcess.Game, "--screenshot /proc/shot.png", "error: cannot write the screenshot /proc/shot.png: Could not find file '/proc/shot.png'." },
        { AppProcess.Game, "--log-file FOLDER", "error: --log-file FOLDER is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void A_wrong_value_is_one_line_and_exit_2(string program, string arguments, string line)
    {
        // Replace is case-sensitive, so options such as --log-file stay intact. Splitting comes
        // after the paths are filled in, which relies on a temporary path without spaces: "soak
        // --levels 1 --report FILE/report.txt" becomes five arguments, the last being the full
        // path.
        var args = arguments.Replace("FILE", Path.Combine(_folder, "file")).Replace("FOLDER", _folder).Split(' ');
        var (exit, _, errors) = AppProcess.RunProgram(program, Timeout, args);

        Assert.Equal(2, exit);
        // Comparing the whole error output, trimmed of its line end, is what proves that there is
        // one line: any further warning or stack trace would fail here. Expected lines spell the
        // file as FOLDER/file, so one replacement is enough.
        Assert.Equal(line.Replace("FOLDER", _folder), errors.Trim());
    }

    [Theory]
    [InlineData(AppProcess.Game, "--frames 5 --data-dir FOLDER/data")]
    [InlineData(AppProcess.Tools, "render-demo --frames 5")]
    public void A_display_that_does_not_answer_is_one_line_and_a_failed_exit(string program, string arguments)
    {
        using var programs = new ProgramCopy();
        // DISPLAY is set for this run through the environment argument; the test's own process
        // keeps its value.
        var (exit, output, errors) = programs.Run(program, Timeout, asOtherUser: false,
            new Dictionary<string, string?> { ["DISPLAY"] = ":4242" }, arguments.Replace("FOLDER", _folder).Split(' '));

        // A display that does not answer gives 1, where a wrong value gives 2, so a caller can
        // tell the two apart.
        Assert.Equal(1, exit);
        AppProcess.AssertNoStackTrace(output + errors);
        Assert.Contains("error: [Window] the display :4242 does not answer (no X server there, or it refused us): run headless or under xvfb-run", errors);
    }
}
