using Xunit;

namespace Engine.Tests;

public class CodeWarmupTests
{
    [Fact]
    public void Compiling_a_whole_assembly_ahead_skips_what_cannot_be_compiled_and_throws_nothing()
    {
        // The engine holds generic types, abstract members and native bindings: all must be passed over quietly.
        Assert.True(CodeWarmup.Prepare(typeof(World).Assembly) > 100);
        Assert.True(CodeWarmup.Prepare(typeof(Raylib_cs.Raylib).Assembly) > 0);
    }
}
