/*
 * Checks the static GameSounds entry points that the game calls for levels, hits, gates and
 * muting. Create builds the sound object and hands back its SoundManager, which plays music and
 * the gate and failure effects on channels, and the wrapper's AudioSource, which plays hits as
 * one-shots. The tests then call the entry points, advance a SoundWorld and look at the channels,
 * the source or the saved preference. The entry points reach the sound object through
 * GameSounds.Instance, and do nothing when there is none.
 */
using Brindle;
using Engine;
using Xunit;

namespace Game.Tests.Sound;

public class GameSoundsTests
{
    private static (GameSounds Sounds, SoundManager Manager, AudioSource WrapperSource) Create()
    {
        var sounds = GameSounds.Create();
        return (sounds, sounds._soundManager!, sounds._soundWrapper!.GetComponent<AudioSource>()!);
    }

    [Fact]
    public void Level_music_cross_fades_between_levels_and_a_restart_keeps_it_going()
    {
        using var w = new SoundWorld();
        var (_, m, _) = Create();
        GameSounds.OnLevelStarted(0);
        w.Frames(2);
        Assert.Equal("music_0", m.BgmName);
        var first = m.bgmChannels[0];
        Assert.True(first.Playing);
        // Two frames into the fade-in the level is still close to silence.
        Assert.True(first.Volume < -60f);
        w.Seconds(1.2f);
        Assert.Equal(-8f, first.Volume);
        Assert.Equal(SoundManager.FromDecibel(-8f), first.source.Volume, 5);

        GameSounds.OnLevelStarted(1);
        w.Seconds(0.5f);
        Assert.Equal("music_1", m.BgmName);
        Assert.True(first.Playing);
        Assert.True(m.bgmChannels[1].Playing);
        // Mid-fade both channels play at once, and the old one has dropped well below its -8.
        Assert.InRange(first.Volume, -60f, -20f);
        w.Seconds(1.5f);
        Assert.False(first.Busy);
        Assert.Equal(-8f, m.bgmChannels[1].Volume);

        GameSounds.OnLevelStarted(1);
        // New music would have taken the free channel, so its staying free shows that the restart
        // left the music alone.
        Assert.False(first.Busy);
        w.AssertNoErrors();
    }

    /// <summary>
    /// With three tracks the index wraps both ways: 5 gives 5 - 3 = 2, and -1 gives 2, where the
    /// plain remainder operator would give -1.
    /// </summary>
    [Theory]
    [InlineData(3, "music_0")]
    [InlineData(5, "music_2")]
    [InlineData(-1, "music_2")]
    public void The_level_index_picks_the_music_round_the_list(int level, string music)
    {
        using var w = new SoundWorld();
        var (_, m, _) = Create();
        GameSounds.OnLevelStarted(level);
        Assert.Equal(music, m.BgmName);
    }

    [Fact]
    public void A_burst_of_hits_is_thinned_to_a_few_and_gates_results_play_their_effects()
    {
        using var w = new SoundWorld();
        var (_, m, wrapperSource) = Create();
        w.Frames(1);
        for (int i = 0; i < 30; i++) GameSounds.OnHit();
        // All thirty calls fall in the same frame, so one is let through.
        Assert.Equal(1, wrapperSource.PlayingOneShots);

        GameSounds.OnGatePassed(grew: true);
        GameSounds.OnGatePassed(grew: false);
        Assert.Equal(["gate_up", "gate_down"], m.seChannels.Take(2).Select(c => c.ClipName));

        GameSounds.OnLevelStarted(0);
        w.Frames(2);
        GameSounds.OnLevelFailed();
        Assert.Equal("level_failed", m.seChannels[2].ClipName);
        w.Seconds(0.6f);
        Assert.False(m.BgmPlaying);

        GameSounds.OnLevelCompleted();
        Assert.Equal(1, wrapperSource.PlayingOneShots);
        w.Frames(1);
        Assert.True(m.seChannels[2].Playing);
        w.AssertNoErrors();
    }

    [Fact]
    public void Hits_every_frame_for_a_second_sound_a_handful_of_times()
    {
        using var w = new SoundWorld(5);
        var (sounds, _, _) = Create();
        var data = sounds._soundWrapper!._soundDataList[0];
        int passes = 0;
        float last = data.LastPlayedTime;
        for (int frame = 0; frame < 60; frame++)
        {
            w.Frames(1);
            GameSounds.OnHit();
            // A hit that gets through changes the entry's last played time, so counting the
            // changes counts the hits that sounded. The bounds of 6 and 13 in sixty frames mean
            // one about every five to ten frames.
            if (data.LastPlayedTime != last) passes++;
            last = data.LastPlayedTime;
        }
        Assert.InRange(passes, 6, 13);
    }

    [Fact]
    public void Mute_silences_everything_is_remembered_and_toggles_back()
    {
        using var w = new SoundWorld();
        try
        {
            var (_, _, wrapperSource) = Create();
            GameSounds.SetMuted(true);
            Assert.Equal(0f, AudioListener.Volume);
            Assert.True(wrapperSource.Mute);
            Assert.Equal("1", Prefs.GetString(GameSounds.MutedKey));

            EngineObject.DestroyImmediate(GameSounds.Instance!.GameObject);
            Assert.Null(GameSounds.Instance);
            // Put back to full by hand, so that the zero checked below can only come from the new
            // object reading the saved preference.
            AudioListener.Volume = 1f;
            var (_, _, again) = Create();
            Assert.True(again.Mute);
            Assert.Equal(0f, AudioListener.Volume);

            GameSounds.ToggleMuted();
            Assert.False(GameSounds.Muted);
            Assert.False(again.Mute);
            Assert.Equal(1f, AudioListener.Volume);
        }
        finally
        {
            // The preference outlives the sound object, so it is removed even after a failure;
            // otherwise later tests could start muted.
            Prefs.DeleteKey(GameSounds.MutedKey);
        }
    }

    [Fact]
    public void Without_the_sound_object_every_entry_point_does_nothing()
    {
        using var w = new SoundWorld();
        GameSounds.OnLevelStarted(0);
        GameSounds.OnHit();
        GameSounds.OnGatePassed(true);
        GameSounds.OnLevelCompleted();
        GameSounds.OnLevelFailed();
        // A missing sound object is a normal state here, so not even a warning may be logged.
        Assert.Empty(Log.Captured);
    }
}
