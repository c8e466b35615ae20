using Xunit;

namespace Reliability.Tests.Fuzz;

/// <summary>The model readers of <see cref="ParserFuzzTests"/>, in a class of their own so that they run beside the others.</summary>
public sealed class ModelParserFuzzTests
{
    public static TheoryData<string> Parsers => new(ParserFuzzTests.ModelParsers);

    [Theory]
    [MemberData(nameof(Parsers))]
    public void Every_mutated_input_is_read_or_refused_with_a_message_naming_its_file(string parser) => ParserFuzzTests.Fuzz(parser);
}
