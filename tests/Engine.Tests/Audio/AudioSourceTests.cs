/*
 * Checks how an AudioSource moves through a clip, ends, pauses and drops its one-shots, by
 * stepping a TestWorld and reading the source's state. Each test opens its own TestWorld first,
 * then builds a source in it and calls Frames to let time pass. The expected positions rest on a
 * frame of 1/60 second, so 30 frames are half a second. The clips are silent because positions,
 * flags and gains are compared, not sound.
 */
using Xunit;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>A silent one-second clip: 1000 frames at 1000 Hz.</summary>
    internal static AudioClip Second(string name = "second", float seconds = 1f) =>
        AudioClip.Create(name, new short[(int)(seconds * 1000)], 1, 1000);

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject("source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void The_play_position_follows_real_time_and_a_clip_ends_by_itself()
    {
        using var w = new TestWorld();
        var source = Source(Second());
        // With game time frozen, the position can advance only if playback runs on unscaled time.
        Time.TimeScale = 0f;
        source.Play();
        w.Frames(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        // 61 frames make about 1.017 s, just past the one-second clip, so it has ended and the
        // position is back at 0.
        w.Frames(31);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Expected time is frames / 60 * pitch, modulo the one-second clip: 90 frames at pitch 1 and
    /// 45 at pitch 2 both reach 1.5 and wrap to 0.5, while 150 at pitch 0.5 reach 1.25 and wrap to
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 90, 0.5f)]
    [InlineData(2f, 45, 0.5f)]
    [InlineData(0.5f, 150, 0.25f)]
    public void A_looping_clip_wraps_at_the_pitch_rate(float pitch, int frames, float expectedTime)
    {
        using var w = new TestWorld();
        var source = Source(Second(), loop: true);
        source.Pitch = pitch;
        source.Play();
        w.Frames(frames);
        Assert.True(source.IsPlaying);
        Assert.Equal(expectedTime, source.Time, 2);
    }

    [Fact]
    public void Pause_holds_the_position_stop_rewinds_and_play_while_playing_restarts()
    {
        using var w = new TestWorld();
        var source = Source(Second());
        source.Play();
        w.Frames(12);
        source.Pause();
        // These 30 frames must add nothing: the position stays at the 0.2 s reached by the first
        // 12, and the 6 after UnPause bring it to 0.3.
        w.Frames(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        w.Frames(6);
        Assert.Equal(0.3f, source.Time, 3);
        source.Play();
        Assert.Equal(0f, source.Time);
        w.Frames(6);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Time_can_be_set_within_the_clip_and_playing_starts_there()
    {
        using var w = new TestWorld();
        var source = Source(Second());
        source.Time = 5f;
        Assert.Equal(1f, source.Time);
        source.Time = 0.75f;
        source.Play();
        // 12 frames add 0.2 s to the start at 0.75, and 4 more would reach about 1.017, past the
        // end.
        w.Frames(12);
        Assert.Equal(0.95f, source.Time, 3);
        w.Frames(4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_and_a_source_without_a_loaded_clip_does_not_play()
    {
        using var w = new TestWorld();
        var source = Source(Second());
        source.Play();
        source.Clip = Second("other");
        Assert.False(source.IsPlaying);
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_end_after_their_length_and_stop_with_the_source()
    {
        using var w = new TestWorld();
        var source = Source(Second());
        source.PlayOneShot(Second("a", 0.1f));
        source.PlayOneShot(Second("b", 0.5f));
        Assert.Equal(2, source.PlayingOneShots);
        Assert.False(source.IsPlaying);
        // 9 frames are 0.15 s, which outlasts the 0.1 s shot but not the 0.5 s one.
        w.Frames(9);
        Assert.Equal(1, source.PlayingOneShots);
        source.Stop();
        Assert.Equal(0, source.PlayingOneShots);

        // One played after those ended (and taken again from them) lasts its own length.
        source.PlayOneShot(Second("c", 0.2f));
        // 0.15 s is still inside this 0.2 s shot, and the next 6 frames bring it to 0.25. A length
        // left over from "a" or "b" would fail one of the two checks.
        w.Frames(9);
        Assert.Equal(1, source.PlayingOneShots);
        w.Frames(6);
        Assert.Equal(0, source.PlayingOneShots);
    }

    [Theory]
    [InlineData(1.5f, false, 1f, 1f)]
    [InlineData(-0.5f, false, 0f, 0f)]
    [InlineData(0.4f, true, 0.4f, 0f)]
    public void Volume_is_clamped_and_mute_zeroes_the_output_gain(float volume, bool mute, float expectedVolume, float expectedGain)
    {
        using var w = new TestWorld();
        var source = Source(Second());
        source.Volume = volume;
        // Muting acts on the output gain and leaves Volume readable as it was set, so unmuting
        // needs no stored copy.
        source.Mute = mute;
        Assert.Equal(expectedVolume, source.Volume);
        Assert.Equal(expectedGain, source.OutputGain);
    }

    [Fact]
    public void A_destroyed_source_stops_and_is_no_longer_stepped()
    {
        using var w = new TestWorld();
        var source = Source(Second(), loop: true);
        source.Play();
        EngineObject.Destroy(source.GameObject);
        w.Frames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        w.AssertNoErrors();
    }
}
