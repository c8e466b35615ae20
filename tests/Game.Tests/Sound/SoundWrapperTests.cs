/*
 * Checks how SoundWrapper spaces out repeats of one named sound, warns on unknown names, mutes,
 * and picks among clip variations. Wrappers are built inside an open SoundWorld, which steps time;
 * the tests then read the AudioSource, the log or the entry's own timing fields. The variation
 * test calls PickClip on an entry directly, so no gap applies there.
 */
using Engine;
using Xunit;
using static Game.Constants;

namespace Game.Tests.Sound;

public class SoundWrapperTests
{
    private static SoundWrapper Wrapper(params SoundWrapper.SoundData[] entries)
    {
        var template = GameObject.CreateTemplate("Wrapper");
        var wrapper = template.AddComponent<SoundWrapper>();
        // Filled before Instantiate, so the live copy starts with its entries in place.
        wrapper._soundDataList = [.. entries];
        return EngineObject.Instantiate(template).GetComponent<SoundWrapper>()!;
    }

    private static SoundWrapper.SoundData Hit(float min = 0.5f, float max = 1f) =>
        new() { SoundNameKey = SoundNames.Hit, AudioClip = SoundWorld.Clip("hit", 0.1f), RandomMinInterval = min, RandomMaxInterval = max };

    [Fact]
    public void A_burst_in_one_frame_sounds_once_and_a_request_after_the_longest_gap_sounds_again()
    {
        using var w = new SoundWorld();
        var wrapper = Wrapper(Hit());
        var source = wrapper.GetComponent<AudioSource>()!;
        w.Frames(1);
        for (int i = 0; i < 10; i++) wrapper.PlaySound(SoundNames.Hit);
        Assert.Equal(1, source.PlayingOneShots);
        // 1.2 s exceeds both the largest default gap (1 s) and the 0.1 s clip, so the one-shot has
        // ended and the next request passes whatever gap was drawn.
        w.Seconds(1.2f);
        Assert.Equal(0, source.PlayingOneShots);
        wrapper.PlaySound(SoundNames.Hit);
        Assert.Equal(1, source.PlayingOneShots);
        Assert.Equal(Engine.Time.GameTime, wrapper._soundDataList[0].LastPlayedTime);
    }

    [Fact]
    public void A_name_without_an_entry_writes_a_warning_and_plays_nothing()
    {
        using var w = new SoundWorld();
        var wrapper = Wrapper(Hit());
        wrapper.PlaySound(SoundNames.LevelComplete);
        Assert.Equal(["[SoundWrapper.PlaySound] unknown sound name LevelComplete"], Log.Messages(LogLevel.Warning));
        Assert.Equal(0, wrapper.GetComponent<AudioSource>()!.PlayingOneShots);
    }

    [Fact]
    public void Each_pass_draws_a_gap_in_range_and_the_next_pass_comes_at_the_first_frame_the_gap_allows()
    {
        List<float> Passes(int seed)
        {
            using var w = new SoundWorld(seed);
            var wrapper = Wrapper(Hit(0.1f, 0.3f));
            var data = wrapper._soundDataList[0];
            var passes = new List<float>();
            float gap = 0f, last = float.NegativeInfinity;
            for (int frame = 0; frame < 600; frame++)
            {
                w.Frames(1);
                wrapper.PlaySound(SoundNames.Hit);
                // An unchanged LastPlayedTime means this frame's request was held back.
                if (data.LastPlayedTime == last) continue;
                float now = Engine.Time.GameTime;
                // Compares with the gap drawn at the previous pass, so the first pass is skipped.
                // Requests come once a frame, so a pass may be up to one frame late; the extra 1%
                // absorbs float rounding.
                if (passes.Count > 0) Assert.InRange(now - last, gap, gap + SoundWorld.FrameTime * 1.01f);
                last = now;
                gap = data.CurrentInterval;
                Assert.InRange(gap, 0.1f, 0.3f);
                passes.Add(now);
            }
            return passes;
        }

        var first = Passes(7);
        Assert.InRange(first.Count, 35, 95);
        Assert.Equal(first, Passes(7));
        Assert.NotEqual(first, Passes(8));
    }

    [Fact]
    public void Muting_silences_what_passes_and_unmuting_brings_it_back()
    {
        using var w = new SoundWorld();
        var wrapper = Wrapper(Hit());
        var source = wrapper.GetComponent<AudioSource>()!;
        wrapper.SetMuted(true);
        wrapper.PlaySound(SoundNames.Hit);
        // A muted request still starts its one-shot; only the output gain drops to zero.
        Assert.Equal(1, source.PlayingOneShots);
        Assert.Equal(0f, source.OutputGain);
        wrapper.SetMuted(false);
        Assert.Equal(1f, source.OutputGain);
    }

    [Fact]
    public void Variations_are_all_picked_over_many_plays()
    {
        using var w = new SoundWorld(3);
        var data = Hit();
        data.Variations = [SoundWorld.Clip("hit1", 0.1f), SoundWorld.Clip("hit2", 0.1f)];
        var counts = Enumerable.Range(0, 300).Select(_ => data.PickClip()!.Name).GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["hit", "hit1", "hit2"], counts.Keys.Order());
        // An even pick gives 300 / 3 = 100 per clip, so the range allows 40 either way. A clip
        // never drawn would be missing from counts, which the name check above catches.
        Assert.All(counts.Values, c => Assert.InRange(c, 60, 140));
    }
}
