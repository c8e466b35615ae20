/*
 * Checks SoundManager: decibel conversion, the music and effect channels, fades, and the cache of
 * loaded clips. The static constructor registers named clips of known length once; each test then
 * opens a SoundWorld, creates a manager in it and advances by frames, sixty to a second. Clips
 * load asynchronously, so tests about timing preload and run a frame first, which makes playback
 * start at the request. Volumes are in decibels, with -80 as silence, and fades move linearly in
 * decibels. A playing channel holds a reference to its clip, and the cache relies on that when it
 * evicts or unloads.
 */
using Brindle;
using Engine;
using Xunit;

namespace Game.Tests.Sound;

public class SoundManagerTests
{
    /// <summary>
    /// An asset of the wrong type, registered under a valid name, so that loading finds something
    /// that cannot be played.
    /// </summary>
    private sealed class NotAClip : Asset;

    static SoundManagerTests()
    {
        SoundWorld.Register(("a", 10f), ("b", 10f), ("short", 1f), ("tiny", 0.2f),
            ("se0", 2f), ("se1", 0.5f), ("se2", 3f), ("se3", 1f), ("se4", 1f));
        Resources.Register(SoundWorld.Root + "/not-a-clip", new NotAClip());
    }

    /// <summary>
    /// The logarithm has no value at zero or below, so both cases give the lowest float and not
    /// infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, float.MinValue)]
    [InlineData(-1f, float.MinValue)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(10f, 20f)]
    public void ToDecibel_is_twenty_log10_and_the_lowest_float_for_nothing(float value, float expected) =>
        Assert.Equal(expected, SoundManager.ToDecibel(value), 4);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6f, 0.50119f)]
    [InlineData(-80f, 0.0001f)]
    public void FromDecibel_gives_the_linear_gain(float decibel, float expected) =>
        Assert.Equal(expected, SoundManager.FromDecibel(decibel), 5);

    [Fact]
    public void Creation_builds_named_channels_under_the_manager_and_destruction_clears_the_instance()
    {
        using var w = new SoundWorld();
        var m = w.Manager(seChannelCount: 3);
        var names = Enumerable.Range(0, m.Transform.ChildCount).Select(i => m.Transform.GetChild(i).GameObject.Name);
        Assert.Equal(["BgmChannel0", "BgmChannel1", "SeChannel0", "SeChannel1", "SeChannel2"], names);
        Assert.All(Enumerable.Range(0, 5), i => Assert.NotNull(m.Transform.GetChild(i).GetComponent<AudioSource>()));
        Assert.Same(m, SoundManager.Instance);

        var channel = m.Transform.GetChild(0).GameObject;
        EngineObject.Destroy(m.GameObject);
        // Destroy takes effect with the frame, so the manager's instance and its child channels
        // are checked only afterwards.
        w.Frames(1);
        Assert.Null(SoundManager.Instance);
        Assert.False(channel);
    }

    [Fact]
    public void Music_starts_once_its_clip_has_loaded_and_at_once_when_preloaded()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.PlayBgm("a");
        var ch0 = m.bgmChannels[0];
        // The channel is claimed and the name reported at once, although nothing sounds until the
        // clip has loaded.
        Assert.True(ch0.Busy);
        Assert.False(ch0.Playing);
        Assert.Equal(1, m.nextBgmChannelIndex);
        Assert.Equal("a", m.BgmName);
        w.Frames(1);
        Assert.True(ch0.Playing);
        Assert.True(ch0.source.IsPlaying);
        Assert.Equal(1f, ch0.source.Volume);
        Assert.True(m.BgmPlaying);
        Assert.True(m.BgmLooping);

        using var w2 = new SoundWorld();
        var m2 = w2.Manager();
        m2.Preload("b", false);
        Assert.True(m2.IsClipLoading("b"));
        w2.Frames(1);
        // A name the cache has never seen counts as not loading, so waiting on a list with such a
        // name cannot hang.
        Assert.False(m2.IsAnyClipLoading(["b", "unknown"]));
        m2.PlayBgm("b");
        Assert.True(m2.bgmChannels[0].Playing);
    }

    [Fact]
    public void Playing_the_current_music_again_changes_nothing()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.PlayBgm("a");
        w.Frames(10);
        float time = m.bgmChannels[0].source.Time;
        m.PlayBgm("a");
        // The next index still points to channel 1, so the repeated request claimed no channel.
        Assert.Equal(1, m.nextBgmChannelIndex);
        Assert.Equal(time, m.bgmChannels[0].source.Time);
        Assert.False(m.bgmChannels[1].Busy);
    }

    [Fact]
    public void A_cross_fade_fades_the_old_music_out_and_starts_the_new_one_before_the_end_by_the_overlap()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.Preload(["a", "b"], false);
        w.Frames(1);
        m.PlayBgm("a");
        w.Frames(5);
        // The new music is due at 1 - 0.25 = 0.75 s, which is frame 45. The checks below stand on
        // either side of it, at frames 44 and 48.
        m.PlayBgm("b", fadeOutDuration: 1f, overlapDuration: 0.25f);
        var (a, b) = (m.bgmChannels[0], m.bgmChannels[1]);
        Assert.Equal("b", m.BgmName);

        w.Frames(30);
        // After 30 frames, half of the fade, the level is halfway between 0 and -80.
        Assert.Equal(-40f, a.Volume, 1);
        Assert.Equal(SoundManager.FromDecibel(a.Volume), a.source.Volume, 5);
        w.Frames(14); // 0.73 s
        Assert.False(b.Playing);
        w.Frames(4); // 0.8 s
        Assert.True(b.Playing);
        // No fade-in was asked for, so the new music enters at full level while the old one is
        // still fading.
        Assert.Equal(0f, b.Volume);
        Assert.True(a.Playing);
        w.Frames(10); // 0.97 s
        Assert.True(a.Playing);
        w.Frames(4); // 1.03 s
        Assert.False(a.Busy);
        Assert.False(a.source.IsPlaying);
    }

    [Fact]
    public void A_fade_in_rises_from_silence_and_settles_at_the_requested_level()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.Preload("a", false);
        w.Frames(1);
        m.PlayBgm("a", volume: -6f, fadeInDuration: 1f);
        var ch = m.bgmChannels[0];
        Assert.Equal(SoundManager.FromDecibel(-80f), ch.source.Volume, 6);
        w.Frames(30);
        // The climb from -80 to -6 is 74 dB in one second, so half a second gives -80 + 37 = -43.
        Assert.Equal(-43f, ch.Volume, 1);
        w.Frames(60);
        Assert.Equal(-6f, ch.Volume);
        // The speed is cleared on arrival, so the level stays exactly at the target and does not
        // overshoot.
        Assert.Equal(0f, ch.fadeSpeed);
    }

    [Fact]
    public void Reserved_music_waits_paused_and_starts_in_the_step_after_the_current_one_ends()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.Preload(["short", "b"], false);
        w.Frames(1);
        m.PlayBgm("short", loop: false);
        m.ReserveBgm("b");
        var (first, reserved) = (m.bgmChannels[0], m.bgmChannels[1]);
        Assert.True(reserved.paused);
        int ended = -1, started = -1;
        // Runs until the reserved music starts, with 90 frames as a limit so that a failure cannot
        // loop for ever. The clip lasts 1 s, so its end is expected near frame 60.
        for (int frame = 1; frame <= 90 && started < 0; frame++)
        {
            w.Frames(1);
            if (ended < 0 && !first.Busy) ended = frame;
            if (reserved.Playing) started = frame;
        }
        Assert.InRange(ended, 59, 62);
        Assert.Equal(ended + 1, started);
        Assert.False(m.bgmReserved);

        using var w2 = new SoundWorld();
        var m2 = w2.Manager();
        // With no current music to wait for, the reserved one still starts in the second frame and
        // not in the first.
        m2.ReserveBgm("b");
        w2.Frames(1);
        Assert.False(m2.bgmChannels[0].Playing);
        w2.Frames(1);
        Assert.True(m2.bgmChannels[0].Playing);
    }

    [Fact]
    public void Stopping_music_fades_it_out_and_leaves_no_current_music()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.PlayBgm("a");
        w.Frames(2);
        m.StopBgm(0.5f);
        // The fade takes 30 frames; two more leave room for the step that frees the channel.
        w.Frames(32);
        Assert.False(m.BgmPlaying);
        Assert.Null(m.BgmName);
    }

    [Fact]
    public void Effects_take_free_channels_then_steal_the_one_ending_first_and_restart_the_same_name_in_place()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        string[] names = ["se0", "se1", "se2", "se3", "se4"];
        m.Preload(names, false);
        w.Frames(1);
        // Four effects fill channels 0 to 3 in order, and the returned number is the channel used.
        Assert.Equal([0, 1, 2, 3], names[..4].Select(n => m.PlaySe(n)));
        w.Frames(3);
        Assert.Equal(1, m.PlaySe("se4")); // se1 (0.5 s) ends first
        Assert.Equal("se4", m.seChannels[1].ClipName);

        w.Frames(3);
        Assert.NotEqual(0f, m.seChannels[2].source.Time);
        Assert.Equal(2, m.PlaySe("se2"));
        Assert.Equal(0f, m.seChannels[2].source.Time);
        Assert.True(m.seChannels[2].Playing);
        // The restart must give back the old reference before taking a new one. A count of 2 would
        // keep the clip in the cache for ever.
        Assert.Equal(1, m.seChannels[2].Clip!.referenceCount);

        // With stopSame off the name is treated as a new request. By now se3 has about 0.9 s left,
        // se4 about 0.95 s, and se0 and se2 far more, so channel 3 is taken.
        Assert.Equal(3, m.PlaySe("se2", stopSame: false)); // se3 now ends first
    }

    [Fact]
    public void With_every_channel_looping_an_effect_finds_no_channel()
    {
        using var w = new SoundWorld();
        var m = w.Manager(seChannelCount: 2);
        m.Preload(["se0", "se1", "se2"], false);
        w.Frames(1);
        m.PlaySe("se0", loop: true);
        m.PlaySe("se1", loop: true);
        // A looping effect has no end to compare, so it is never stolen and the request is
        // dropped.
        Assert.Equal(SoundManager.NoChannel, m.PlaySe("se2"));
        Assert.Equal(-2147483647, SoundManager.NoChannel);
        // A restart under the same name works even now, since it reuses the channel already
        // playing that name.
        Assert.Equal(0, m.PlaySe("se0", loop: true));

        m.StopAllLoopSe();
        Assert.All(m.seChannels, c => Assert.False(c.Busy));
    }

    /// <summary>
    /// Master, group and own volume are added, and the request passes only above -80: -40 - 40 + 0
    /// is dropped, -40 - 39.9 + 0 plays, and 10 + 0 - 85 = -75 plays because the master lifts it.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0f, false)]
    [InlineData(false, -40f, -40f, 0f, false)]
    [InlineData(false, -40f, -39.9f, 0f, true)]
    [InlineData(false, 0f, 0f, -80f, false)]
    [InlineData(false, 10f, 0f, -85f, true)]
    public void The_gate_drops_requests_when_muted_or_at_silence(bool muted, float master, float group, float volume, bool plays)
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        (m.Muted, m.MasterVolume, m.SeVolume, m.BgmVolume) = (muted, master, group, group);
        Assert.Equal(plays, m.PlaySe("se0", volume) != SoundManager.NoChannel);
        m.PlayBgm("a", volume);
        Assert.Equal(plays, m.bgmChannels[0].Busy);
    }

    [Fact]
    public void A_delayed_effect_waits_for_its_delay()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.Preload("se0", false);
        w.Frames(1);
        int i = m.PlaySe("se0", delay: 0.5f);
        // The delay of 0.5 s is 30 frames, checked at 27 and 33. The channel counts as busy
        // meanwhile, so no other effect finds it free.
        w.Frames(27);
        Assert.False(m.seChannels[i].Playing);
        Assert.True(m.seChannels[i].Busy);
        w.Frames(6);
        Assert.True(m.seChannels[i].Playing);
    }

    [Fact]
    public void Stopping_an_effect_fades_it_by_its_duration_and_a_zero_duration_stops_it_at_the_next_step()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.Preload(["se0", "se2"], false);
        w.Frames(1);
        int faded = m.PlaySe("se0");
        int cut = m.PlaySe("se2");
        m.StopSe(faded, 0.5f);
        m.StopSe("se2");
        // Channel numbers outside the range are ignored, so a caller can pass on NoChannel or an
        // old number without checking it.
        m.StopSe(-1, 0f);
        m.StopSe(99, 0f);
        m.SetSeVolume(99, 0f);
        m.SetSePitch(-5, 2f);
        w.Frames(1);
        Assert.False(m.seChannels[cut].Busy);
        w.Frames(14);
        // Fifteen frames are half of the 0.5 s fade, so the level is halfway to -80.
        Assert.Equal(-40f, m.seChannels[faded].Volume, 1);
        w.Frames(17);
        Assert.False(m.seChannels[faded].Busy);
    }

    [Fact]
    public void Fades_follow_real_time_while_the_game_clock_is_stopped()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.PlayBgm("a");
        w.Frames(2);
        // Stopping the game clock must not freeze a fade, or music stopped during a pause would
        // play on.
        Engine.Time.TimeScale = 0f;
        m.StopBgm(0.5f);
        w.Frames(32);
        Assert.False(m.BgmPlaying);
    }

    [Fact]
    public void A_clip_that_cannot_load_logs_once_stays_failed_and_leaves_channels_alone()
    {
        using var w = new SoundWorld();
        w.ExpectErrors("can't load asset name=");
        w.ExpectErrors("the asset is not AudioClip");
        var m = w.Manager(seChannelCount: 1);
        m.Preload("se0", false);
        m.PlaySe("missing");
        m.PlaySe("not-a-clip");
        w.Frames(2);
        Assert.Equal(
            ["System.InvalidOperationException: can't load asset name=missing",
             "System.InvalidOperationException: the asset is not AudioClip type=NotAClip"],
            Log.Messages(LogLevel.Exception).OrderBy(s => s.Length));
        Assert.False(m.IsClipLoading("missing"));
        // The failed clips stay in the cache next to se0, which is how later requests know not to
        // try again.
        Assert.Equal(3, m.clipManager!.Count);
        Assert.False(m.seChannels[0].Busy);

        // Known to have failed, it no longer takes the channel from what plays there.
        m.PlaySe("se0");
        // The call still returns a channel number, so a result other than NoChannel does not prove
        // that the effect sounds.
        Assert.Equal(0, m.PlaySe("missing", stopSame: false));
        Assert.True(m.seChannels[0].Playing);
        Assert.Equal("se0", m.seChannels[0].ClipName);
        w.Frames(1);
        Assert.Equal(2, Log.Messages(LogLevel.Exception).Count);
    }

    [Fact]
    public void The_cache_keeps_its_size_and_then_evicts_the_least_recently_used_unreferenced_clip()
    {
        var names = Enumerable.Range(0, 33).Select(i => "cache" + i).ToArray();
        SoundWorld.Register(names.Select(n => (n, 0.1f)).ToArray());
        using var w = new SoundWorld();
        var m = w.Manager();
        var cache = m.clipManager!;
        m.Preload(names[..32], false);
        w.Frames(3);
        Assert.Equal(32, cache.Count);

        m.Preload("cache0", false); // now the most recent: cache1 is the oldest
        m.PlaySe("cache1");          // referenced: skipped
        m.Preload(names[32], false);
        // The cache may exceed its size until the next step, where eviction happens.
        Assert.Equal(33, cache.Count);
        w.Frames(1);
        Assert.Equal(32, cache.Count);
        Assert.False(cache.clips.ContainsKey("cache2"));
        Assert.True(cache.clips.ContainsKey("cache0"));
        Assert.True(cache.clips.ContainsKey("cache1"));
    }

    [Fact]
    public void A_clip_is_unloaded_only_when_no_channel_uses_it()
    {
        using var w = new SoundWorld();
        var m = w.Manager();
        m.Preload("tiny", false);
        w.Frames(1);
        int i = m.PlaySe("tiny");
        m.UnloadUnused();
        Assert.Equal(1, m.clipManager!.Count);
        // The clip's 0.2 s are 12 frames, so 14 leave room for the channel to release it.
        w.Frames(14); // 0.23 s: the clip has ended and the channel let go of it
        Assert.False(m.seChannels[i].Busy);
        Assert.Equal(0, m.seChannels[i].source.PlayingOneShots);
        m.UnloadUnused();
        Assert.Equal(0, m.clipManager.Count);

        m.Preload("tiny", false);
        w.Frames(1);
        m.PlaySe("tiny");
        m.clipManager.TryUnload("tiny"); // drops the channel's reference: gone although playing
        Assert.Equal(0, m.clipManager.Count);
        // A clip that is not in the cache has length zero, without an error.
        Assert.Equal(0f, m.clipManager.GetClipLength("tiny"));
    }

    [Fact]
    public void Evicting_a_clip_read_from_a_file_frees_its_samples()
    {
        using var w = new SoundWorld();
        // With room for one clip, the second preload forces the first one out. The root points at
        // the game's own sound folder, so the clips are read from files.
        var m = w.Manager(clipCacheSize: 1, root: GameSoundBank.Folder);
        m.Preload(GameSoundBank.Hits[0], false);
        w.Frames(1);
        // Taken before the eviction, because the cache entry is gone afterwards and the clip could
        // no longer be reached to check its samples.
        var first = m.clipManager!.clips[GameSoundBank.Hits[0]].AudioClip!;
        Assert.True(first.IsLoaded);
        Assert.Equal(0.2f, m.clipManager.GetClipLength(GameSoundBank.Hits[0]), 3);
        m.Preload(GameSoundBank.Hits[1], false);
        w.Frames(1);
        Assert.Equal(1, m.clipManager.Count);
        Assert.False(first.IsLoaded);
        w.AssertNoErrors();
    }
}
