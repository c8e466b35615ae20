/*
 * Checks how the pipeline settings limit their values and how the active ones reach the views that
 * a frame renders. The first two theories only set a property and read it back. The others build a
 * TestWorld, install a render system and settings, run frames and then look at the settings or at
 * the views a RecordingBackend kept. The active settings are shared by the whole process, so each
 * of those tests resets them in a finally block.
 */
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the test classes of one collection one after another, which keeps another class in it
/// from seeing settings installed here.
/// </summary>
[Collection(ProcessSettings.Name)]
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

    /// <summary>
    /// Values outside the range go to the nearer end, 1.5 to 1 and 0 to 0.1. NaN has no nearer end
    /// and becomes 1.
    /// </summary>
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
            // Runs even when an assert fails, and before the world is disposed, since tw is
            // declared outside the try block.
            RenderPipelineSettings.ResetActive();
        }
    }

    [Fact]
    public void Views_carry_the_active_render_scale_and_shadow_resolution_except_into_textures()
    {
        using var tw = new TestWorld();
        try
        {
            var backend = new RecordingBackend();
            RenderSystem.Install(tw.World, backend);
            new GameObject("window cam").AddComponent<Camera>();
            var texCam = new GameObject("texture cam").AddComponent<Camera>();
            texCam.TargetTexture = new RenderTexture(128, 64);
            new RenderPipelineSettings { RenderScale = 0.625f, MainLightShadowmapResolution = 512 }.Install();

            tw.Frames(1);
            // The target tells the two views apart: null is the window camera, anything else the
            // camera that draws into the texture.
            var window = backend.Views.Single(v => v.Target is null);
            var texture = backend.Views.Single(v => v.Target is not null);
            Assert.Equal((0.625f, 540, 960), (window.RenderScale, window.Width, window.Height));
            // A view into a texture stays at scale 1 and takes the texture's own 128 by 64,
            // although the active settings ask for 0.625.
            Assert.Equal((1f, 128, 64), (texture.RenderScale, texture.Width, texture.Height));
            Assert.True(texCam.TargetTexture.IsCreated);
            Assert.Equal(512, window.Light.ShadowResolution);
            // The test adds no Light of its own, so the view's light casts shadows without one
            // being set up here.
            Assert.True(window.Light.Shadows);
        }
        finally
        {
            RenderPipelineSettings.ResetActive();
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Shadows_need_both_the_pipeline_and_the_light(bool pipeline, bool light, bool expected)
    {
        using var tw = new TestWorld();
        try
        {
            var backend = new RecordingBackend();
            RenderSystem.Install(tw.World, backend);
            new GameObject("cam").AddComponent<Camera>();
            new GameObject("sun").AddComponent<Light>().Shadows = light;
            new RenderPipelineSettings { ShadowsEnabled = pipeline }.Install();
            tw.Frames(1);
            // The result is the logical and of both switches: turning off either one is enough to
            // lose the shadows.
            Assert.Equal(expected, backend.Views.Single().Light.Shadows);
        }
        finally
        {
            RenderPipelineSettings.ResetActive();
        }
    }
}
