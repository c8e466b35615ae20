/*
 * Checks the fade-out and replay of AudioController on a looping source, frame by frame. Playing
 * builds a live controller and source; the tests then call FadeOut or Replay and read the source's
 * volume and play state after each advance of a SoundWorld. The world has to exist before Playing
 * is called.
 */
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests.Sound;

public class AudioControllerTests
{
    private static (AudioController Controller, AudioSource Source) Playing(float volume = 0.8f)
    {
        var template = GameObject.CreateTemplate("Music");
        var source = template.AddComponent<AudioSource>();
        source.Clip = SoundWorld.Clip("music", 10f);
        source.Loop = true;
        source.Volume = volume;
        var controller = template.AddComponent<AudioController>();
        // Set on the template before cloning. The tests watch the clone's source, so the cloned
        // controller must end up driving that one and not the template's.
        controller._audioSource = source;
        var go = EngineObject.Instantiate(template);
        var live = go.GetComponent<AudioSource>()!;
        live.Play();
        return (go.GetComponent<AudioController>()!, live);
    }

    private static float Smooth(float t) => MathEx.SmoothStep01(t);

    [Fact]
    public void A_fade_of_three_tenths_at_sixty_frames_steps_nineteen_times_then_pauses_at_zero()
    {
        using var w = new SoundWorld();
        var (controller, source) = Playing();
        w.Frames(1);
        controller.FadeOut();
        // Read before any frame has run: FadeOut takes its first step inside the call, so this is
        // already the value for k = 1.
        var volumes = new List<float> { source.Volume };
        for (int frame = 1; frame <= 18; frame++)
        {
            w.Frames(1);
            volumes.Add(source.Volume);
            Assert.True(source.IsPlaying);
        }
        // At sixty frames a second 0.3 s is 18 frames. Halfway, at k = 9, the smooth step is 0.5
        // and the volume 0.4; at k = 18 it reaches zero.
        var expected = Enumerable.Range(1, 19).Select(k => 0.8f + (0f - 0.8f) * Smooth(k / 18f));
        Assert.Equal(expected, volumes, (a, b) => MathF.Abs(a - b) < 1e-6f);
        w.Frames(1);
        Assert.Equal(0f, source.Volume);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Replay_during_fades_restores_the_default_volume_and_no_fade_goes_on(int fades)
    {
        using var w = new SoundWorld();
        var (controller, source) = Playing();
        w.Frames(1);
        for (int i = 0; i < fades; i++)
        {
            controller.FadeOut();
            w.Frames(5);
        }
        controller.Replay();
        Assert.Equal(0.8f, source.Volume);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Thirty frames outlast a whole fade, so a fade that survived Replay would have lowered
        // the volume or paused the source by now.
        w.Frames(30);
        Assert.Equal(0.8f, source.Volume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void With_the_clock_stopped_a_fade_ends_in_one_frame_instead_of_never()
    {
        using var w = new SoundWorld();
        var (controller, source) = Playing();
        Engine.Time.TimeScale = 0f;
        w.Frames(1);
        controller.FadeOut();
        // No game time passes, so the fade cannot advance by it; the volume drops to zero within
        // the call and the pause follows a frame later.
        Assert.Equal(0f, source.Volume);
        w.Frames(1);
        Assert.False(source.IsPlaying);
    }
}
