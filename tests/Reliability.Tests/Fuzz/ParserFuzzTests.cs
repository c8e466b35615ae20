using Tools;
using Xunit;

namespace Reliability.Tests.Fuzz;

/// <summary>
/// Every parser of outside input takes seeded mutations of valid files without a crash, a hang, a runaway
/// allocation or a refusal that does not name the file. The slower parsers get fewer inputs here; the
/// "fuzz" command runs 10,000 of each. The parsers that read into the game's process-wide state run in
/// <see cref="GameStateParserFuzzTests"/> and the model readers in <see cref="ModelParserFuzzTests"/>; these
/// run beside them.
/// </summary>
public sealed class ParserFuzzTests
{
    internal static readonly string[] GameStateParsers = ["save-data", "test-kit-record", "level", "level-play", "level-list", "analytics-settings", "command-line"];

    private static readonly Dictionary<string, int> InputsInTests = new()
    {
        ["vox"] = 10_000,
        ["wav"] = 10_000,
        ["ogg"] = 6_000,
        ["level"] = 1_000,
        ["level-list"] = 1_000,
        ["level-play"] = 300,
    };

    internal static readonly string[] ModelParsers = ["vox", "vxt", "gltf"];

    public static TheoryData<string> Parsers => new(FuzzTargets.All.Select(t => t.Name).Except(GameStateParsers).Except(ModelParsers));

    [Theory]
    [MemberData(nameof(Parsers))]
    public void Every_mutated_input_is_read_or_refused_with_a_message_naming_its_file(string parser) => Fuzz(parser);

    internal static void Fuzz(string parser)
    {
        var scratch = FuzzCommand.ScratchFolder();
        try
        {
            var result = FuzzRunner.Run(FuzzTargets.Find(parser)!, InputsInTests.GetValueOrDefault(parser, 2_000), seed: 1, Path.Combine(scratch, parser));
            Assert.True(result.FailureCount == 0, result.Summary + "\n" + string.Join("\n", result.Failures.Select(f => $"input {f.Index}: {f.Kind}: {f.Detail}")));
            // Mutations that never get past the parser's first check, or never break it, would test little.
            Assert.True(result.Accepted > 0 && result.Refused > 0, result.Summary);
        }
        finally
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }
}
