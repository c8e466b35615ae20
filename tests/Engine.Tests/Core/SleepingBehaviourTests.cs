/*
 * Checks the order in which behaviours get Update while some sleep, wake or are disabled. Row
 * makes Sleepers named a, b, c and so on that share one list, each adds its name when updated, and
 * Frame steps once and returns the names joined, so each assertion reads as the call order of one
 * frame.
 */
using Xunit;

namespace Engine.Tests.Core;

public class SleepingBehaviourTests
{
    private sealed class Sleeper : Behaviour
    {
        public List<string>? Calls;
        public Sleeper? Wakes;
        public bool SleepsAfterUpdate;

        public void Sleep(bool asleep) => Asleep = asleep;

        protected internal override void Update()
        {
            Calls!.Add(Name);
            // Waking another sleeper from inside Update changes who is due while the frame's walk
            // is still under way.
            if (Wakes is not null) Wakes.Sleep(false);
            if (SleepsAfterUpdate) Sleep(true);
        }
    }

    private static Sleeper[] Row(List<string> calls, int n)
    {
        var row = new Sleeper[n];
        for (int i = 0; i < n; i++)
        {
            row[i] = new GameObject(((char)('a' + i)).ToString()).AddComponent<Sleeper>();
            row[i].Calls = calls;
        }
        return row;
    }

    private static string Frame(TestWorld tw, List<string> calls)
    {
        // Cleared first, so the result holds this frame's calls alone.
        calls.Clear();
        tw.Frames(1);
        return string.Join(",", calls);
    }

    [Fact]
    public void A_woken_behaviour_is_called_in_its_old_place_and_a_disabled_one_rejoins_at_the_end()
    {
        using var tw = new TestWorld();
        var calls = new List<string>();
        var s = Row(calls, 4);
        Assert.Equal("a,b,c,d", Frame(tw, calls));

        s[1].Sleep(true);
        s[2].Sleep(true);
        Assert.Equal("a,d", Frame(tw, calls));
        // Woken in the reverse of their order, so a list that merely appended them would give
        // a,d,c,b.
        s[2].Sleep(false);
        s[1].Sleep(false);
        Assert.Equal("a,b,c,d", Frame(tw, calls));

        // Sleeping while disabled keeps it out when enabled again; waking then puts it where enabling did.
        s[1].Sleep(true);
        s[1].Enabled = false;
        s[1].Enabled = true;
        Assert.Equal("a,c,d", Frame(tw, calls));
        s[1].Sleep(false);
        Assert.Equal("a,c,d,b", Frame(tw, calls));
    }

    [Fact]
    public void Waking_during_a_walk_calls_a_later_behaviour_this_frame_and_an_earlier_one_next_frame_once()
    {
        using var tw = new TestWorld();
        var calls = new List<string>();
        var s = Row(calls, 4);
        tw.Frames(1);
        s[0].Sleep(true);
        s[3].Sleep(true);
        // When b runs, d's place is still ahead, so d is called in this frame. When c wakes a,
        // that place has been passed, so a waits for the next one.
        s[1].Wakes = s[3];
        s[2].Wakes = s[0];
        Assert.Equal("b,c,d", Frame(tw, calls));
        Assert.Equal("a,b,c,d", Frame(tw, calls));

        // Leaving in its own Update and being woken later in the same walk is not a second call.
        s[1].Wakes = null;
        s[2].Wakes = null;
        // Here a goes to sleep after its call and d wakes it at the end of the same walk, so it
        // appears once in this frame and again in the next.
        s[0].SleepsAfterUpdate = true;
        s[3].Wakes = s[0];
        Assert.Equal("a,b,c,d", Frame(tw, calls));
        Assert.Equal("a,b,c,d", Frame(tw, calls));
    }
}
