/*
 * Tests the life of particle effects: bursts, cycles, looping, stopping, child effects, and what
 * reaches the renderer. Effect builds one that waits for Play, with ten particles living half a
 * second in a one-second cycle, and each test overrides what it needs. Time moves only through the
 * TestWorld's frames, so counts at a given moment can be worked out from burst times and
 * lifetimes. Tests that look at drawing call Watched first, so that a recording backend and a
 * camera exist before the frames run.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// A half-second lifetime spans 25 of these steps and a one-second cycle 50.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A recording backend for the world, and a camera looking at the effects from in front.</summary>
    private static RecordingBackend Watched(TestWorld tw)
    {
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        return backend;
    }

    /// <summary>
    /// PlayOnAwake can still be switched off after AddComponent, because an effect starts no sooner
    /// than its first frame. The setup runs last so that it can override the values above it.
    /// </summary>
    private static ParticleEffect Effect(Action<ParticleEffect>? setup = null, Transform? parent = null)
    {
        var go = parent is null ? new GameObject("fx") : GameObject.CreateChild("fx", parent);
        var e = go.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.BurstCount = 10;
        e.Duration = 1f;
        e.StartLifetime = 0.5f;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_the_effect_plays_until_its_cycle_ends()
    {
        using var tw = new TestWorld();
        var e = Effect();
        Assert.False(e.IsPlaying);
        e.Play();
        tw.Frames(1, Dt);
        Assert.True(e.IsPlaying);
        Assert.Equal(10, e.ParticleCount);
        // Together with the first frame this makes 0.52 seconds, just past the 0.5 second lifetime
        // but well inside the cycle.
        tw.Seconds(0.5f, Dt);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsPlaying, "still inside its one-second cycle");
        tw.Seconds(0.6f, Dt);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void An_effect_set_to_play_on_awake_starts_before_its_first_frame()
    {
        using var tw = new TestWorld();
        var e = new GameObject("fx").AddComponent<ParticleEffect>();
        // The count is set after the component was added and still applies, since the burst comes
        // with the first frame.
        e.BurstCount = 3;
        Assert.False(e.IsPlaying);
        tw.Frames(1, Dt);
        Assert.True(e.IsPlaying);
        Assert.Equal(3, e.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_until_stopped_and_its_particles_then_die_out()
    {
        using var tw = new TestWorld();
        var e = Effect(x => x.Looping = true);
        e.Play();
        // Bursts fall at 0, 1, 2 and 3 seconds. At 3.1 the first three have died out, so the ten
        // alive belong to the fourth.
        tw.Seconds(3.1f, Dt);
        Assert.True(e.IsPlaying);
        Assert.Equal(10, e.ParticleCount);
        e.Stop();
        // Stopping ends the cycle at once but leaves living particles to finish, so the effect is
        // alive without playing.
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        tw.Seconds(0.6f, Dt);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Simulate_zero_then_Play_discards_live_particles_and_starts_again()
    {
        using var tw = new TestWorld();
        // A long lifetime ensures that nothing dies of age here, so a count of zero can come only
        // from Simulate.
        var e = Effect(x => x.StartLifetime = 5f);
        e.Play();
        tw.Seconds(0.3f, Dt);
        e.Emit(5);
        Assert.Equal(15, e.ParticleCount);
        e.Simulate(0f);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsPaused);
        e.Play();
        tw.Frames(1, Dt);
        Assert.Equal(10, e.ParticleCount);
        // One step on the clock shows that Play started from zero instead of continuing from 0.3
        // seconds.
        Assert.Equal(Dt, e.Time, 4);
    }

    [Fact]
    public void Child_effects_play_and_stop_with_their_parent_and_keep_it_playing()
    {
        using var tw = new TestWorld();
        var parent = Effect();
        var child = Effect(x => x.Duration = 3f, parent.Transform);
        parent.Play();
        Assert.True(child.IsPlaying);
        // At 1.5 seconds the parent's own one-second cycle is over, while the child's lasts until
        // 3.
        tw.Seconds(1.5f, Dt);
        Assert.True(parent.IsPlaying, "the child's cycle is still running");
        parent.Stop(clear: true);
        Assert.False(child.IsPlaying);
        Assert.Equal(0, child.ParticleCount);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Particles_stay_within_their_cap_fall_with_gravity_and_fade_to_the_end_colour()
    {
        using var tw = new TestWorld();
        var backend = Watched(tw);
        var e = Effect(x =>
        {
            // The cap is below the burst of ten, so six particles must never appear.
            x.MaxParticles = 4;
            x.StartSpeed = 0f;
            x.GravityModifier = 1f;
            x.StartLifetime = 1f;
            x.StartColor = Color.White;
            x.EndColor = new Color(1, 1, 1, 0);
        });
        e.Play();
        tw.Seconds(0.5f, Dt);
        Assert.Equal(4, e.ParticleCount);
        // Some 25 frames have run, so a single entry means that the recording holds the latest
        // frame only and that one draw covers all the particles.
        var draw = Assert.Single(backend.Instanced);
        Assert.Equal(4, draw.Count);
        Assert.True(draw.Material.Transparent);
        Assert.InRange(e.Bounds.Center.Y, -1.4f, -1.0f); // half a second of free fall: about 1.2 units
        // Alpha runs from 1 to 0 over a one-second life, so halfway it is about 0.5; one decimal
        // leaves room for the frame step.
        Assert.All(backend.InstanceColors, c => Assert.Equal(0.5f, c.W, 1));
    }

    [Fact]
    public void The_objects_scale_scales_the_effect()
    {
        using var tw = new TestWorld();
        // The lifetime is raised because the helper's half second would end just when the bounds
        // are measured.
        var e = Effect(x => { x.StartSize = 0.2f; x.StartSpeed = 1f; x.StartLifetime = 1f; });
        e.Transform.LocalScale = new Vector3(3f);
        e.Play();
        tw.Seconds(0.5f, Dt);
        // Speed 1 x scale 3 for half a second: every particle is about 1.5 from the centre.
        Assert.InRange(e.Bounds.Extents.X, 1.2f, 2.2f);
    }

    [Fact]
    public void A_spinning_particle_turns_twice_as_far_in_a_frame_twice_as_long()
    {
        using var tw = new TestWorld();
        var backend = Watched(tw);
        var e = Effect(x =>
        {
            // Mesh mode puts the particle's turn into its instance matrix. One particle gives one
            // matrix, and size 1 keeps scale out of it, so a rotation can be read back directly.
            x.RenderMode = ParticleRenderMode.Mesh;
            x.BurstCount = 1;
            x.StartSpeed = 0f;
            x.StartSize = 1f;
            x.StartLifetime = 10f;
        });
        e.Play();
        // Measures the angle between the matrices recorded before and after one frame, so a frame
        // must already have been drawn when it is called.
        float TurnOfOneFrame(float dt)
        {
            var before = Quaternion.CreateFromRotationMatrix(Assert.Single(backend.InstanceMatrices));
            tw.Frames(1, dt);
            var after = Quaternion.CreateFromRotationMatrix(Assert.Single(backend.InstanceMatrices));
            return MathEx.Angle(before, after);
        }
        tw.Frames(1, Dt);
        float shortTurn = TurnOfOneFrame(Dt);
        // Without this check a particle that does not spin would pass, since zero is also twice
        // zero.
        Assert.True(shortTurn > 0.01f, $"turned {shortTurn} degrees");
        Assert.Equal(shortTurn, TurnOfOneFrame(Dt), 2);
        Assert.Equal(2f * shortTurn, TurnOfOneFrame(2f * Dt), 2);
        // A short frame after the long one must turn by the short amount again, so the longer step
        // leaves no lasting change in the spin.
        Assert.Equal(shortTurn, TurnOfOneFrame(Dt), 2);
    }
}
