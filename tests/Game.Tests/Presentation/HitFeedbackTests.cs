/*
 * Checks the two effects played on a hit: ObjectShake, which jitters a transform's local pose, and
 * the hit stop, which lowers Time.TimeScale for a span of real time. The shake tests advance the
 * world by its default frame, one jitter each, while the hit-stop tests count frames of a sixtieth
 * of a second. Time.TimeScale is global, so much of the checking is about which value it is left
 * with. GlobalHitStopperObj runs as a component, whereas a bare GlobalHitStopper needs its owner
 * to call ManualUpdate.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;
using static Game.Tests.Support.PresentationWorld;

namespace Game.Tests.Presentation;

public sealed class HitFeedbackTests : IDisposable
{
    private const float RealFrame = 1f / 60f;

    private readonly PresentationWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static ObjectShake Shake(Transform target, float decay = 0.003f, float intensity = 0.2f) =>
        Build<ObjectShake>("shaker", s => s.Configure(target, intensity, decay));

    /// <summary>
    /// The parent stands away from the origin, so local and world positions differ and a shake that
    /// mixed them up would leave the radius.
    /// </summary>
    private static Transform ShakenTarget()
    {
        var parent = Point("parent", new Vector3(10, 0, 0));
        var target = new GameObject("target").Transform;
        target.SetParent(parent, worldPositionStays: false);
        target.LocalPosition = new Vector3(1, 2, 3);
        target.LocalRotation = MathEx.Euler(0, 30, 0);
        return target;
    }

    [Fact]
    public void Shake_jitters_within_a_linearly_shrinking_radius_and_ends_by_decay_near_its_origin()
    {
        var target = ShakenTarget();
        var shake = Shake(target);
        var origin = target.LocalPosition;
        shake.BeginShake();

        int steps = 0;
        float lastRadius = 0f;
        while (shake.IsShaking && steps < 1000)
        {
            // Read before the frame, because the step jitters with this intensity and then lowers
            // it.
            float radius = shake.CurrentIntensity;
            _world.Frames(1);
            // The step that ends the shake is not counted, as it makes no new jitter.
            if (!shake.IsShaking) break;
            steps++;
            lastRadius = radius;
            Assert.True(Vector3.Distance(target.LocalPosition, origin) <= radius + 1e-5f, $"step {steps} left the radius {radius}");
            Assert.True(MathEx.Angle(target.LocalRotation, MathEx.Euler(0, 30, 0)) < 20f);
        }

        // 0.2 / 0.003: sixty-seven jittered steps, each 0.003 smaller than the one before.
        Assert.Equal(67, steps);
        // After 66 decays the last jitter has a radius of 0.2 - 0.198 = 0.002.
        Assert.True(lastRadius <= 0.003f);
        Assert.True(Vector3.Distance(target.LocalPosition, origin) <= 0.003f);

        var rest = target.LocalPosition;
        _world.Frames(5);
        Assert.Equal(rest, target.LocalPosition);
    }

    [Fact]
    public void Stop_shake_leaves_the_last_jittered_pose_and_begin_shake_during_a_shake_changes_nothing()
    {
        var target = ShakenTarget();
        var shake = Shake(target);
        shake.BeginShake();
        _world.Frames(10);
        float intensity = shake.CurrentIntensity;
        // Starting again in mid-shake must not refill the intensity, which is 0.17 after ten
        // steps.
        shake.BeginShake();
        Assert.Equal(intensity, shake.CurrentIntensity);
        Assert.Equal(0.2f - 10 * 0.003f, intensity, 4);

        shake.StopShake();
        var pose = (target.LocalPosition, target.LocalRotation);
        _world.Frames(5);
        Assert.False(shake.IsShaking);
        Assert.Equal(pose, (target.LocalPosition, target.LocalRotation));
        // Stopping does not put the target back, so it stays off its starting position.
        Assert.NotEqual(new Vector3(1, 2, 3), target.LocalPosition);

        shake.BeginShake();
        Assert.Equal(0.2f, shake.CurrentIntensity);
    }

    /// <summary>Runs one frame of each fixed step first, so the step accumulator is empty when the stop begins.</summary>
    private void Settle() => _world.Frames(3);

    private int RealFramesUntilTimeScaleIs(float scale)
    {
        int frames = 0;
        // The exact comparison works because the scale is assigned, not eased. The cap turns a
        // scale that never arrives into a wrong count instead of an endless loop.
        while (Time.TimeScale != scale && frames < 600)
        {
            _world.Frames(1, RealFrame);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The default stop ends at scale 1 whatever the scale was before it, so the 0.5 and 2 cases
    /// must not get their old value back.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 600f)]
    public void Default_hit_stop_slows_to_a_fifth_for_a_fifth_of_a_real_second_then_sets_the_scale_to_one(float scaleBefore, float clock)
    {
        var stopper = Build<GlobalHitStopperObj>("hit stop");
        Settle();
        // Late in a long session the fixed-step clock's float steps are coarse.
        if (clock > 0f) _world.World.TimeState.FixedTime = clock;
        Time.TimeScale = scaleBefore;
        float gameTimeBefore = Time.GameTime;

        stopper.StartDelay();
        Assert.Equal(0.2f, Time.TimeScale);

        // 0.2 real seconds at 60 frames a second; the fixed-step clock reaches the end on the twelfth frame.
        Assert.Equal(12, RealFramesUntilTimeScaleIs(1f));
        // Twelve frames of 1/60 second at a fifth of the speed add 0.04 seconds of game time.
        Assert.Equal(0.04f, Time.GameTime - gameTimeBefore, 4);
        Assert.False(stopper.GlobalHitStopper!.IsStopping);
    }

    [Fact]
    public void Hit_stop_can_restore_the_scale_it_interrupted_and_a_second_start_neither_extends_nor_rescales()
    {
        var stopper = new GlobalHitStopper();
        Settle();
        Time.TimeScale = 0.5f;

        // With the last argument true, the end brings back the 0.5 that was interrupted instead of
        // 1.
        stopper.StartDelay(0.4f, 0.1f, isReverseFixedTimeScaleWhenStartDelay: true);
        _world.Frames(6, RealFrame);
        // Had this call taken effect, the scale would be 0.5 now and the stop would last longer.
        stopper.StartDelay(1f, 0.5f, true);
        Assert.Equal(0.1f, Time.TimeScale);

        // Six frames have already passed, and 0.4 seconds at 60 frames a second make 24 in all.
        int frames = 6;
        while (stopper.IsStopping && frames < 600)
        {
            _world.Frames(1, RealFrame);
            stopper.ManualUpdate();
            frames++;
        }
        Assert.Equal(24, frames);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    /// <summary>
    /// NaN is a case of its own because it fails every ordered comparison, so a plain "not above
    /// zero" test written as scale &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Hit_stop_with_a_scale_that_would_freeze_the_clock_is_refused(float scale)
    {
        var stopper = new GlobalHitStopper();
        stopper.StartDelay(0.2f, scale, false);
        Assert.False(stopper.IsStopping);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith("[GlobalHitStopper.StartDelay]"));
    }

    [Fact]
    public void Disabled_hit_stop_does_nothing_and_a_stopper_going_away_mid_stop_restores_the_scale()
    {
        var off = Build<GlobalHitStopperObj>("off", s => s.Configure(enabledHitStop: false, hitStopRealDelayTime: 0.2f, hitStopDelayTimeScale: 0.2f));
        off.StartDelay();
        Assert.Equal(1f, Time.TimeScale);

        var on = Build<GlobalHitStopperObj>("on");
        on.StartDelay();
        Assert.Equal(0.2f, Time.TimeScale);
        // Nothing is left to end the stop once its object is gone, so the destruction itself has
        // to set the scale back.
        EngineObject.DestroyImmediate(on.GameObject);
        Assert.Equal(1f, Time.TimeScale);
    }
}
