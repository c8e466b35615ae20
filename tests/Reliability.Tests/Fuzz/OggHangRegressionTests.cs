using Engine;
using Tools;
using Xunit;

namespace Reliability.Tests.Fuzz;

/// <summary>The mutated music file on which the decoder's page reader once spun forever, made again from its fuzz seed (it is 26 KB).</summary>
public sealed class OggHangRegressionTests
{
    private const int FuzzSeed = 1, HangingInput = 5396;

    [Fact]
    public async Task The_input_that_hung_the_decoder_is_refused_by_the_page_check()
    {
        var mutator = new FuzzMutator(FuzzSeed);
        var seeds = FuzzTargets.Find("ogg")!.Seeds();
        byte[] input = [];
        for (int i = 0; i <= HangingInput; i++) input = mutator.Next(seeds, text: false);
        Assert.Equal(26325, input.Length);

        string error = "";
        // A regression would spin, not fail: a timeout ends the wait for it.
        var clip = await Task.Run(() => OggVorbisFile.Read(input, "music", out error)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Null(clip);
        Assert.Equal("page 3: bad checksum", error);
    }
}
