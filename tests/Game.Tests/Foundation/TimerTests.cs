/*
 * Covers two kinds of timer: one that compares the engine's fixed-step clock with a start time,
 * and one that adds up the steps it is handed. For the first, the tests set the clock by hand and
 * then update, so every rate is an exact fraction of the duration. Its callbacks write to a shared
 * list, which shows their order as well as their number. The second needs Begin before it counts,
 * and its tests mostly count how often the callback fired.
 */
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class TimerTests : IDisposable
{
    private readonly FoundationWorld _world = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    private Timer Recorded(float duration)
    {
        var timer = new Timer(duration);
        timer.OnStarted += () => _calls.Add("started");
        timer.OnUpdate += rate => _calls.Add($"update {rate}");
        timer.OnCompleted += () => _calls.Add("completed");
        return timer;
    }

    /// <summary>
    /// The clock must be set before the update, which reads it. The "arg" prefix separates
    /// callbacks passed to this call from the subscribed events, which run first.
    /// </summary>
    private void UpdateAt(Timer timer, float clock)
    {
        _world.SetFixedTime(clock);
        timer.ManualFixedUpdate(rate => _calls.Add($"arg update {rate}"), () => _calls.Add("arg completed"));
    }

    [Fact]
    public void New_timer_is_not_started_and_its_update_does_nothing()
    {
        var timer = Recorded(2f);
        // The start time is still negative infinity here, so without a check for being started any
        // clock value would count as past the end.
        _world.SetFixedTime(5f);
        timer.ManualUpdate();
        timer.ManualFixedUpdate();

        Assert.Equal(0f, timer.Rate);
        Assert.False(timer.IsStarted);
        Assert.False(timer.IsCompleted);
        Assert.Equal(float.NegativeInfinity, timer.StartTime);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// Started at 10 with duration 2: 11 gives (11 - 10) / 2 = 0.5, and 12 completes without
    /// reporting a rate of 1. With the loop on, the timer starts again at 12, so 13 gives 0.5 once
    /// more and 14 completes a second time.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "started", "update 0.5", "arg update 0.5", "completed", "arg completed" })]
    [InlineData(true, new[] { "started", "update 0.5", "arg update 0.5", "completed", "arg completed", "started", "update 0.5", "arg update 0.5" })]
    public void Started_timer_reports_half_then_completes_without_a_final_update(bool loop, string[] expected)
    {
        var timer = Recorded(2f);
        timer.EnabledLoop(loop);
        _world.SetFixedTime(10f);
        // Negative infinity is not a positive time, so the timer falls back to the clock, here 10.
        timer.Start(float.NegativeInfinity);
        Assert.Equal(10f, timer.StartTime);
        Assert.Equal(0f, timer.Rate);

        UpdateAt(timer, 11f);
        Assert.Equal(0.5f, timer.Rate);
        UpdateAt(timer, 12f);
        Assert.Equal(loop ? 12f : 10f, timer.StartTime);
        UpdateAt(timer, 13f);
        UpdateAt(timer, 14f);

        // Without the loop a completed timer stays complete and silent; with it the third update completes again.
        var calls = loop ? _calls.Take(expected.Length) : _calls;
        Assert.Equal(expected, calls);
        // A looping timer has already restarted by the time the update returns, so it does not
        // read as completed.
        Assert.Equal(!loop, timer.IsCompleted);
    }

    /// <summary>
    /// Zero counts as "no time given", just like a negative value, and takes the clock's 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(0f, 10f)]
    [InlineData(-3f, 10f)]
    public void Start_uses_a_positive_time_and_otherwise_the_fixed_step_clock(float t, float expectedStart)
    {
        var timer = new Timer(10f);
        _world.SetFixedTime(10f);

        timer.Start(t);

        Assert.Equal(expectedStart, timer.StartTime);
        Assert.True(timer.IsStarted);
    }

    [Fact]
    public void Offset_time_right_after_a_start_jumps_the_timer_ahead()
    {
        var timer = new Timer(2f);
        _world.SetFixedTime(10f);
        timer.Start(float.NegativeInfinity);

        // The clock stays at 10, so the rate of 1 / 2 = 0.5 comes from the offset alone.
        timer.OffsetTime(1f);
        timer.ManualUpdate();

        Assert.Equal(0.5f, timer.Rate);
    }

    [Fact]
    public void Stop_puts_the_timer_back_to_not_started_without_callbacks()
    {
        var timer = Recorded(2f);
        _world.SetFixedTime(10f);
        timer.Start(float.NegativeInfinity);
        UpdateAt(timer, 11f);
        _calls.Clear();

        timer.Stop();
        // A timer still running would report 0.75 here.
        UpdateAt(timer, 11.5f);

        Assert.Empty(_calls);
        Assert.False(timer.IsStarted);
        Assert.Equal(0f, timer.Rate);
        Assert.Equal(float.NegativeInfinity, timer.StartTime);
    }

    [Fact]
    public void Completed_timer_runs_again_when_started_again()
    {
        var timer = new Timer(1f);
        _world.SetFixedTime(1f);
        timer.Start(float.NegativeInfinity);
        UpdateAt(timer, 2f);
        Assert.True(timer.IsCompleted);

        // The clock still stands at 2, so the restart begins there and the update at 3 gives (3 -
        // 2) / 4 = 0.25.
        timer.SetDuration(4f);
        timer.Start(float.NegativeInfinity);
        Assert.False(timer.IsCompleted);
        UpdateAt(timer, 3f);

        Assert.Equal(0.25f, timer.Rate);
        Assert.Equal(4f, timer.Duration);
    }

    [Fact]
    public void Accumulate_timer_fires_once_when_the_sum_passes_the_duration_not_when_it_equals_it()
    {
        int fired = 0;
        var timer = new AccumulateTimer(1f, () => fired++);
        timer.Begin();

        // Two halves add up to exactly 1, which is not past the duration. The third step makes 1.5
        // and fires; the fourth must not fire again.
        timer.Update(0.5f);
        timer.Update(0.5f);
        Assert.Equal(0, fired);
        Assert.False(timer.IsElapsed);

        timer.Update(0.5f);
        timer.Update(0.5f);
        Assert.Equal(1, fired);
        Assert.True(timer.IsElapsed);
    }

    [Fact]
    public void Accumulate_timer_never_fires_before_begin_and_counts_a_negative_step_as_one_fixed_step()
    {
        int fired = 0;
        var timer = new AccumulateTimer(0.05f, () => fired++);
        for (int i = 0; i < 10; i++) timer.Update(1f);
        Assert.Equal(0, fired);

        timer.Begin();
        // A negative step is replaced by the fixed step. At 0.02 that makes 0.04 after two calls,
        // still under 0.05, and 0.06 after three.
        timer.Update(-1f);
        timer.Update(-1f);
        Assert.Equal(0, fired);
        timer.Update(-1f);
        Assert.Equal(1, fired);

        // Begin clears both the sum and the elapsed flag, so one timer can fire again. The counter
        // is not reset, hence 2.
        timer.Begin();
        Assert.False(timer.IsElapsed);
        timer.Update(0.1f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Accumulate_timer_without_a_callback_still_elapses()
    {
        // Even a zero duration needs a step above zero, because the sum must exceed it.
        var timer = new AccumulateTimer(0f, null);
        timer.Begin();
        timer.Update(0.01f);
        Assert.True(timer.IsElapsed);
    }
}
