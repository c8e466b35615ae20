/*
 * Creates a ResolutionOptimizer for a made-up screen and checks the render scale, pipeline
 * settings and sample count it applies. Creation picks the first values; TryChangeResolution then
 * takes an average frame time in milliseconds and moves the density or MSAA one step up or down,
 * or leaves them. The level callbacks measure that time and feed the same path. Most asserts
 * compare exact log lines, so the wording, number format and order of the messages are part of
 * what is tested.
 */
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests.Game;

/// <summary>Render scale, pipeline settings and MSAA chosen for a screen and adjusted after each level.</summary>
public sealed class ResolutionOptimizerTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ResolutionOptimizer Create(int width, int height, float dpi, params int[] shadowResolutions)
    {
        // Screen and settings must be in place before Instantiate, because the optimizer chooses
        // and applies its first resolution while it is being created.
        var screen = _w.World.Screen;
        (screen.Width, screen.Height, screen.Dpi) = (width, height, dpi);
        var template = GameObject.CreateTemplate("Main");
        var optimizer = template.AddComponent<ResolutionOptimizer>();
        // With no sizes given the list is empty, which is the error case tested below.
        optimizer.resolutionSettings.urpAssets = shadowResolutions
            .Select(r => new RenderPipelineSettings { Name = "Pipeline " + r, MainLightShadowmapResolution = r })
            .ToArray();
        return EngineObject.Instantiate(optimizer);
    }

    private static readonly int[] AllSizes = [256, 512, 1024, 2048, 4096];

    /// <summary>
    /// The wanted density is 250: 250 / 400 = 0.625. The scale is at most 1 and keeps the shorter
    /// side at 480 or more, so 720 wide gets 480 / 720 and an applied density of 266.67. The shadow
    /// map goes by the larger side before those limits: 2400 x 0.625 = 1500 takes 2048, while 1920
    /// x 250 / 100 = 4800 exceeds them all and takes the largest.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 400f, 0.625f, 2048, 250f)]
    [InlineData(720, 1520, 400f, 0.6666667f, 1024, 266.66666f)]
    [InlineData(540, 960, 326f, 0.8888889f, 1024, 289.77777f)]
    [InlineData(1080, 1920, 100f, 1f, 4096, 100f)]
    public void Screen_gets_the_density_its_scale_and_the_shadow_map_just_above_the_larger_side(
        int width, int height, float dpi, float scale, int shadow, float applied)
    {
        var optimizer = Create(width, height, dpi, AllSizes);
        Assert.Equal(scale, optimizer.renderScale, 5);
        Assert.Equal(shadow, RenderPipelineSettings.Active.MainLightShadowmapResolution);
        Assert.Equal(scale, RenderPipelineSettings.Active.RenderScale, 5);
        Assert.Equal(applied, optimizer._urpDpi, 3);
    }

    [Fact]
    public void Creation_writes_the_worked_example_lines()
    {
        Create(1080, 2400, 400f, AllSizes);
        Assert.Equal(
            [
                "[SystemService.UpdateResolution] diagonal resolution: 1644.8784, original diagonal resolution: 2631.8054, render scale: 0.625, will render scale: 0.625",
                "SetReso: physicalDpi=400 settingDpi=250 1080x2400 scale=0.625 shadow=2048 msaa=0 index=3",
                "[SystemService.UpdateResolution] physical dpi: 400, render scale: 0.625, actual new dpi: 250",
                "[SystemService.Awake] default urp dpi: 250",
                "[SystemService.Awake] actual new dpi: 250",
            ],
            Log.Messages());
        // The optimizer's level 0 is applied to the pipeline as one sample per pixel.
        Assert.Equal(1, RenderPipelineSettings.Active.MsaaSampleCount);
    }

    [Fact]
    public void Fast_levels_raise_the_density_until_the_screens_own_and_msaa_stays_at_its_start_value()
    {
        var optimizer = Create(1080, 2400, 400f, AllSizes);
        // Drops the lines written during creation, so that index 0 is the first line of the call
        // under test.
        Log.ClearCapture();
        optimizer.TryChangeResolution(1000.0 / 60.0);
        Assert.Equal("TryChangeReso: 60.00 dpi: 250 -> 275 msaa: 0 -> 0", Log.Messages()[0]);
        Assert.Equal(275f, optimizer._urpDpi, 3);

        // More steps than are needed to get from 275 to 400; the surplus ones show that the
        // density stops at the screen's own.
        for (int i = 0; i < 10; i++) optimizer.TryChangeResolution(1000.0 / 60.0);
        Assert.Equal(1f, optimizer.renderScale);
        Assert.Equal(400f, optimizer._urpDpi);
        Assert.Equal(0, optimizer._msaa);
        Assert.Equal(1, RenderPipelineSettings.Active.MsaaSampleCount);
        // At full scale the larger side is 2400, which 2048 no longer covers.
        Assert.Equal(4096, RenderPipelineSettings.Active.MainLightShadowmapResolution);
        Assert.EndsWith("msaa: 0 -> 0", Log.Messages().Last(l => l.StartsWith("TryChangeReso")));
    }

    /// <summary>
    /// The rate is 1000 divided by the frame time. Exactly 55 still keeps the density and 55.01
    /// raises it by a tenth; 24 keeps it and 20 lowers it by a tenth.
    /// </summary>
    [Theory]
    [InlineData(1000.0 / 55.0, "TryChangeReso: 55.00 dpi: 250 -> 250 msaa: 0 -> 0")]
    [InlineData(1000.0 / 55.01, "TryChangeReso: 55.01 dpi: 250 -> 275 msaa: 0 -> 0")]
    [InlineData(1000.0 / 24.0, "TryChangeReso: 24.00 dpi: 250 -> 250 msaa: 0 -> 0")]
    [InlineData(1000.0 / 20.0, "TryChangeReso: 20.00 dpi: 250 -> 225 msaa: 0 -> 0")]
    public void Frame_rate_decides_the_direction(double averageFrameTime, string line)
    {
        var optimizer = Create(1080, 2400, 400f, AllSizes);
        Log.ClearCapture();
        optimizer.TryChangeResolution(averageFrameTime);
        Assert.Equal(line, Log.Messages()[0]);
        // An unchanged density writes its one line and stops; a change applies the new resolution,
        // which adds three more.
        Assert.Equal(line.Contains("-> 250 ") ? 1 : 4, Log.Messages().Count);
    }

    /// <summary>
    /// At 100 dpi the density is already the screen's own, so a fast level raises MSAA instead, up
    /// to 4. MSAA is halved at 40 frames per second, a rate that would leave the density alone, and
    /// at 20 it takes the step down in place of the density.
    /// </summary>
    [Theory]
    [InlineData(1000.0 / 60.0, 2, 4)]
    [InlineData(1000.0 / 60.0, 4, 4)]
    [InlineData(1000.0 / 40.0, 4, 2)]
    [InlineData(1000.0 / 20.0, 2, 1)]
    public void Msaa_rises_at_the_screens_density_and_falls_before_the_density_does(double averageFrameTime, int msaa, int expected)
    {
        var optimizer = Create(1080, 1920, 100f, AllSizes);
        // Set by hand because the start value of 0 is not raised by fast levels.
        optimizer._msaa = msaa;
        float dpi = optimizer._urpDpi;
        optimizer.TryChangeResolution(averageFrameTime);
        Assert.Equal(expected, optimizer._msaa);
        Assert.Equal(dpi, optimizer._urpDpi);
        // Nothing is applied when nothing changes: the settings keep the sample count of the creation.
        Assert.Equal(expected == msaa ? 1 : expected, RenderPipelineSettings.Active.MsaaSampleCount);
    }

    [Fact]
    public void Slow_level_on_a_small_screen_is_held_at_the_minimum_side_and_keeps_the_applied_density()
    {
        var optimizer = Create(720, 1520, 400f, AllSizes);
        // 50 ms is 20 frames per second, so 266.67 is lowered to 240. That would be a scale of 0.6
        // and a side of 432, below 480, so the scale stays at 480 / 720 and the applied density at
        // 266.67.
        optimizer.TryChangeResolution(50.0);
        Assert.Equal(480f / 720f, optimizer.renderScale, 5);
        Assert.Equal(266.66666f, optimizer._urpDpi, 3);
        Assert.Equal(
            [
                "TryChangeReso: 20.00 dpi: 266.6667 -> 240.00002 msaa: 0 -> 0",
                "[SystemService.UpdateResolution] diagonal resolution: 1009.1423, original diagonal resolution: 1681.9037, render scale: 0.6666667, will render scale: 0.6666667",
                "SetReso: physicalDpi=400 settingDpi=240.00002 720x1520 scale=0.6666667 shadow=1024 msaa=0 index=2",
                "[SystemService.UpdateResolution] physical dpi: 400, render scale: 0.6666667, actual new dpi: 266.6667",
            ],
            Log.Messages().Skip(5));
    }

    [Fact]
    public void Screen_without_a_density_renders_at_full_scale_on_the_largest_shadow_map_and_never_changes()
    {
        // With a density of 0 the wanted scale has no upper bound: it is cut to 1, and no shadow
        // map is large enough, which the log marks with index -1. Steps of a tenth of 0 stay 0, so
        // nothing is applied afterwards.
        var optimizer = Create(1080, 2400, 0f, AllSizes);
        Assert.Equal(1f, optimizer.renderScale);
        Assert.Equal(0f, optimizer._urpDpi);
        Assert.Contains(Log.Messages(), l => l.StartsWith("SetReso: ") && l.EndsWith(" shadow=4096 msaa=0 index=-1"));
        Log.ClearCapture();
        optimizer.TryChangeResolution(1000.0 / 60.0);
        optimizer.TryChangeResolution(1000.0 / 10.0);
        Assert.Equal(["TryChangeReso: 60.00 dpi: 0 -> 0 msaa: 0 -> 0", "TryChangeReso: 10.00 dpi: 0 -> 0 msaa: 0 -> 0"], Log.Messages());
    }

    [Fact]
    public void Settings_whose_shadow_maps_are_all_too_small_use_the_largest_first_one()
    {
        // 1500 is needed and none of the maps reaches it, so the search reports -1 and falls back
        // to the largest.
        Create(1080, 2400, 400f, 512, 1024, 256, 1024);
        Assert.Equal(1024, RenderPipelineSettings.Active.MainLightShadowmapResolution);
        Assert.Equal("Pipeline 1024", RenderPipelineSettings.Active.Name);
        Assert.Contains(Log.Messages(), l => l.StartsWith("SetReso: ") && l.EndsWith(" shadow=1024 msaa=0 index=-1"));
    }

    [Fact]
    public void Equal_shadow_maps_choose_the_first_in_the_list()
    {
        // The list need not be sorted: 4096 comes first and would do, but 2048 is the smallest
        // that covers 1500.
        var optimizer = Create(1080, 2400, 400f, 4096, 2048, 2048);
        Assert.Same(optimizer.resolutionSettings.urpAssets[1], RenderPipelineSettings.Active);
    }

    [Fact]
    public void No_settings_at_all_is_an_error_and_nothing_is_applied()
    {
        // Announced before Create, since the error is logged during creation. Its number is the
        // larger side at the wanted density, 2400 x 0.625.
        _w.ExpectErrors("解像度がありえない");
        var optimizer = Create(1080, 2400, 400f);
        Assert.Equal(["解像度がありえない: 1500"], Log.Messages(LogLevel.Error));
        Assert.Equal(0f, optimizer._urpDpi);
        Assert.DoesNotContain(Log.Messages(), l => l.StartsWith("[SystemService.Awake]"));
        Assert.Equal("Default", RenderPipelineSettings.Active.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_end_and_fail_measure_the_average_frame_time(bool completed)
    {
        var optimizer = Create(1080, 2400, 400f, AllSizes);
        optimizer.OnLevelStart(false);
        // 100 frames of 0.025 s make 2.5 s, an average of 25 ms or 40 frames per second, which
        // leaves the density alone.
        _w.Frames(100, 0.025f);
        Log.ClearCapture();
        if (completed) optimizer.OnLevelEnd(false);
        else optimizer.OnLevelFail(false);
        Assert.Equal((completed ? "LevelEnd" : "LevelFail") + ": t=2.500 avgFrameTime=25.00", Log.Messages()[0]);
        Assert.Equal("TryChangeReso: 40.00 dpi: 250 -> 250 msaa: 0 -> 0", Log.Messages()[1]);
    }

    [Fact]
    public void Level_that_ends_in_the_frame_it_started_counts_as_slow()
    {
        var optimizer = Create(1080, 2400, 400f, AllSizes);
        optimizer.OnLevelStart(false);
        Log.ClearCapture();
        // No frame has passed since the start, so the average is infinite; 1000 / Infinity is 0
        // frames per second, which lowers the density.
        optimizer.OnLevelEnd(false);
        Assert.Equal(["LevelEnd: t=0.000 avgFrameTime=Infinity", "TryChangeReso: 0.00 dpi: 250 -> 225 msaa: 0 -> 0"], Log.Messages().Take(2));
    }
}
