using App;
using Xunit;

namespace Reliability.Tests;

/// <summary>Reading the command line never throws: a bad argument list is an error line saying what is wrong.</summary>
public sealed class CommandLineTests
{
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--frames", "1", "--frames", "2"], "expects a single argument" },
        { ["--data-dir", "a", "--data-dir", "b"], "expects a single argument" },
        { ["--input-script", "in\0put.txt"], "Null character in path" },
        { ["--frames", "4294967296"], "Cannot parse argument '4294967296'" },
        { ["--seed"], "Required argument missing" },
        { ["--frames", "-1"], "--frames must not be negative" },
        { ["--scene", "nowhere"], "unknown scene 'nowhere'" },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window" },
        { ["--headless", "--record", "run.txt"], "--record needs input to record" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_list_is_an_error_saying_what_is_wrong(string[] args, string problem)
    {
        var parsed = AppCommandLine.Parse(args);
        Assert.Null(parsed.Options);
        Assert.StartsWith(AppCommandLine.ErrorPrefix, parsed.Error);
        Assert.Contains(problem, parsed.Error);
    }

    [Fact]
    public void A_good_argument_list_gives_the_options_it_names()
    {
        var parsed = AppCommandLine.Parse(["--headless", "--frames", "30", "--seed", "9", "--autoplay", "--scene", "voxel-test"]);
        Assert.Null(parsed.Error);
        Assert.Equal(new AppOptions { Headless = true, Frames = 30, Seed = 9, Autoplay = true, Scene = "voxel-test" }, parsed.Options);
    }
}
