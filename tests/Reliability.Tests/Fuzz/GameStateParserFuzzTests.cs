using Reliability.Tests.Support;
using Xunit;

namespace Reliability.Tests.Fuzz;

/// <summary>The parsers of <see cref="ParserFuzzTests"/> that read into the game's process-wide state.</summary>
[Collection(InProcessGame.Name)]
public sealed class GameStateParserFuzzTests
{
    public static TheoryData<string> Parsers => new(ParserFuzzTests.GameStateParsers);

    [Theory]
    [MemberData(nameof(Parsers))]
    public void Every_mutated_input_is_read_or_refused_with_a_message_naming_its_file(string parser) => ParserFuzzTests.Fuzz(parser);
}
