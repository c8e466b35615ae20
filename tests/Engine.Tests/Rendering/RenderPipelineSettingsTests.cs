using Xunit;

namespace Engine.Tests.Rendering;

public class RenderPipelineSettingsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(0, 1)]
    [InlineData(8, 1)]
    [InlineData(-3, 1)]
    public void Msaa_keeps_1_2_or_4_and_turns_anything_else_into_1(int requested, int kept)
    {
        var s = new RenderPipelineSettings { MsaaSampleCount = requested };
        Assert.Equal(kept, s.MsaaSampleCount);
    }

    [Theory]
    [InlineData(0.625f, 0.625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(float.NaN, 1f)]
    public void Render_scale_stays_within_a_tenth_and_one(float requested, float kept)
    {
        var s = new RenderPipelineSettings { RenderScale = requested };
        Assert.Equal(kept, s.RenderScale);
    }

    [Fact]
    public void Install_makes_the_settings_active_and_headless_frames_keep_their_values()
    {
        using var tw = new TestWorld();
        try
        {
            var system = RenderSystem.Install(tw.World);
            var s = new RenderPipelineSettings { MainLightShadowmapResolution = 1024, MsaaSampleCount = 2, RenderScale = 0.5f };
            s.Install();
            tw.Frames(3);
            Assert.Same(s, RenderPipelineSettings.Active);
            Assert.Equal((1024, 2, 0.5f), (s.MainLightShadowmapResolution, s.MsaaSampleCount, s.RenderScale));
            Assert.True(system.Backend.IsHeadless);
            tw.AssertNoErrors();
        }
        finally
        {
            RenderPipelineSettings.ResetActive();
        }
    }
}
