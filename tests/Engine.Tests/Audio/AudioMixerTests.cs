/*
 * Compares the mixer's output with samples worked out by hand, first on AudioMixer alone and then
 * through AudioSource and AudioSystem. Samples are 16-bit and scaled by 1/32768, so 16384 comes
 * out as 0.5. Tests start voices, pull buffers with Mix or Render, and change settings between
 * buffers. The listener volume and AudioSystem are process-wide, so the tests that touch them
 * restore them in a finally block.
 */
using Xunit;

namespace Engine.Tests.Audio;

[Collection(ProcessSettings.Name)]
public class AudioMixerTests
{
    private const int Rate = AudioSystem.OutputRate;

    private static AudioClip Ramp(int frequency, params short[] samples) => AudioClip.Create("ramp", samples, 1, frequency);

    /// <summary>
    /// Output is mono, so one float is one frame. Each call continues the voices where the last one
    /// stopped.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames];
        mixer.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_is_interpolated_between_its_samples()
    {
        var mixer = new AudioMixer(Rate);
        var voice = new AudioVoice();
        mixer.Start(voice, Ramp(Rate / 2, 0, 16384, 0), 0f, 1f, 1f, loop: false);
        // Each output frame advances half a sample, so the positions 0, 0.5, 1, 1.5 and 2 give 0,
        // 0.25, 0.5, 0.25 and 0. The finished voice is then dropped from the count.
        var output = Mix(mixer, 8);
        Assert.Equal([0f, 0.25f, 0.5f, 0.25f, 0f, 0f, 0f, 0f], output);
        Assert.Equal(0, mixer.ActiveCount);
    }

    [Fact]
    public void A_looping_voice_runs_across_the_end_of_its_clip_without_a_gap()
    {
        var mixer = new AudioMixer(Rate);
        var voice = new AudioVoice();
        mixer.Start(voice, Ramp(Rate, 8192, 16384, 24576), 0f, 1f, 1f, loop: true);
        var output = Mix(mixer, 7);
        Assert.Equal([0.25f, 0.5f, 0.75f, 0.25f, 0.5f, 0.75f, 0.25f], output);
        Assert.Equal(1, mixer.ActiveCount);
    }

    [Fact]
    public void Double_pitch_skips_every_other_sample_and_a_start_time_begins_inside_the_clip()
    {
        var mixer = new AudioMixer(Rate);
        var voice = new AudioVoice();
        var clip = Ramp(Rate, 0, 4096, 8192, 12288, 16384, 20480);
        // The start time is in seconds, so 1 / Rate is sample 1. A step of 2 reads samples 1, 3
        // and 5, then runs past the end into silence.
        mixer.Start(voice, clip, 1f / Rate, 1f, 2f, loop: false);
        Assert.Equal([0.125f, 0.375f, 0.625f, 0f], Mix(mixer, 4));
    }

    [Fact]
    public void A_gain_change_ramps_across_one_buffer_instead_of_jumping()
    {
        var mixer = new AudioMixer(Rate);
        var voice = new AudioVoice();
        mixer.Start(voice, Ramp(Rate, 16384), 0f, 1f, 0f, loop: true); // pitch 0 holds one sample: a constant 0.5
        mixer.Update(voice, 0f, 0f, true, false);
        var output = Mix(mixer, 4);
        // The gain falls by a quarter per frame and reaches its target on the last frame of the
        // buffer, so the next buffer is fully silent.
        Assert.Equal([0.375f, 0.25f, 0.125f, 0f], output);
        Assert.Equal([0f, 0f], Mix(mixer, 2));
    }

    [Fact]
    public void Voices_add_up_the_listener_volume_scales_the_sum_and_the_result_never_leaves_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        var loud = Ramp(Rate, 24576);
        var (a, b) = (new AudioVoice(), new AudioVoice());
        mixer.Start(a, loud, 0f, 1f, 0f, loop: true);
        mixer.Start(b, loud, 0f, 1f, 0f, loop: true);
        // The sum is 0.75 + 0.75 = 1.5 and is limited to 1.
        Assert.Equal(1f, Mix(mixer, 1)[0]);
        try
        {
            AudioListener.Volume = 0.5f;
            // Scaling comes before limiting: 1.5 * 0.5 is 0.75, while limiting first would give
            // 0.5.
            Assert.Equal(0.75f, Mix(mixer, 1)[0]);
        }
        finally
        {
            AudioListener.Volume = 1f;
        }
        mixer.Update(b, 1f, 0f, true, paused: true);
        // Only voice a is left. In a one-frame buffer the fade of the paused voice ends at once.
        Assert.Equal(0.75f, Mix(mixer, 1)[0]);
    }

    [Fact]
    public void A_stereo_clip_is_mixed_as_the_mean_of_its_channels()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(new AudioVoice(), AudioClip.Create("st", [16384, 0, 0, -16384], 2, Rate), 0f, 1f, 1f, loop: false);
        // The first frame is (16384 + 0) / 2, or 0.25, and the second is its negative. The third
        // lies past the end.
        Assert.Equal([0.25f, -0.25f, 0f], Mix(mixer, 3));
    }

    [Fact]
    public void Sources_drive_the_offline_mixer_and_mute_pause_and_stop_silence_them()
    {
        using var w = new TestWorld();
        AudioSystem.InitializeOffline();
        try
        {
            var source = new GameObject("s").AddComponent<AudioSource>();
            source.Clip = Ramp(Rate, 16384, 16384, 16384, 16384);
            source.Loop = true;
            source.Volume = 0.5f;
            source.Play();
            var buffer = new float[2];
            AudioSystem.Render(buffer);
            // The clip's 0.5 times the volume of 0.5. A new voice starts at full gain, without a
            // ramp.
            Assert.Equal([0.25f, 0.25f], buffer);

            source.Mute = true;
            AudioSystem.Render(buffer);
            // The first buffer after muting still holds the fade, so silence is checked on the
            // second.
            AudioSystem.Render(buffer);
            Assert.Equal([0f, 0f], buffer);
            source.Mute = false;
            source.Pause();
            AudioSystem.Render(buffer);
            Assert.Equal([0f, 0f], buffer);
            source.UnPause();
            AudioSystem.Render(buffer); // the gain ramps back up over one buffer
            Assert.Equal([0.125f, 0.25f], buffer);
            source.PlayOneShot(Ramp(Rate, 8192, 8192));
            AudioSystem.Render(buffer);
            // The one-shot adds 0.25 * 0.5 = 0.125 to the looping 0.25, so it follows the source's
            // volume and plays beside the clip.
            Assert.Equal([0.375f, 0.375f], buffer);
            source.Stop();
            AudioSystem.Render(buffer);
            Assert.Equal([0f, 0f], buffer);
            // Rendering offline works without a device, so none is reported as ready.
            Assert.False(AudioSystem.IsDeviceReady);
        }
        finally
        {
            AudioSystem.Shutdown();
        }
    }
}
