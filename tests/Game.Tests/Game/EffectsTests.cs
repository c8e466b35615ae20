/*
 * Checks the level's small effect helpers against a headless world: particle controller, particle
 * pool, service locator and radial-force broadcaster. Each test builds its subject on a template
 * object, configures it there and works on the instantiated copy, or creates it directly where no
 * template is needed. Time moves only when a test steps the shared world by frames or seconds, so
 * particle counts and times are read after an explicit step. The world is made anew for each test
 * and disposed after it.
 */
using System.Numerics;
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The level's particle helpers, its physics root and the radial-force relay.</summary>
public sealed class EffectsTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The effects go on before the controller is added and copied, and the caller gets the copy's
    /// controller. Five-second lifetimes outlast the tests' one-second waits, so a drop in particle
    /// count can't come from particles dying of age.
    /// </summary>
    private static ParticleController Controller(bool withEffect)
    {
        var template = GameObject.CreateTemplate("Burst");
        if (withEffect)
        {
            var effect = template.AddComponent<ParticleEffect>();
            effect.PlayOnAwake = false;
            effect.BurstCount = 10;
            effect.StartLifetime = 5f;
            effect.Duration = 5f;
            var child = GameObject.CreateChild("Sparks", template.Transform).AddComponent<ParticleEffect>();
            child.PlayOnAwake = false;
            child.BurstCount = 4;
            child.StartLifetime = 5f;
            child.Duration = 5f;
        }
        return EngineObject.Instantiate(template.AddComponent<ParticleController>());
    }

    [Fact]
    public void Emit_on_a_playing_effect_starts_it_again_from_the_beginning_with_its_children()
    {
        var controller = Controller(withEffect: true);
        var effect = controller.GetComponent<ParticleEffect>()!;
        // Index 0 is the root's own effect, so index 1 is the child that bursts 4 particles.
        var child = controller.GetComponentsInChildren<ParticleEffect>()[1];
        Assert.False(controller.IsPlaying);
        controller.Emit();
        _w.Seconds(1f);
        Assert.True(controller.IsPlaying);
        Assert.InRange(effect.Time, 0.9f, 1.1f);

        // The first burst is about one second old and still alive here. Exactly 10 and 4 particles
        // afterwards, not 20 and 8, show that the restart drops the old ones rather than adding to
        // them.
        controller.Emit();
        _w.Frames(1);
        Assert.InRange(effect.Time, 0f, 0.05f);
        Assert.Equal(10, effect.ParticleCount);
        Assert.Equal(4, child.ParticleCount);
    }

    [Fact]
    public void Controller_without_an_effect_is_never_playing_and_emits_nothing()
    {
        var controller = Controller(withEffect: false);
        controller.Emit();
        _w.Frames(1);
        Assert.False(controller.IsPlaying);
    }

    [Fact]
    public void Controller_places_and_scales_its_effect_in_the_world()
    {
        var controller = Controller(withEffect: true);
        var parent = new GameObject("Scaled");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        controller.Transform.SetParent(parent.Transform, worldPositionStays: false);
        controller.SetPosition(new Vector3(1f, 2f, 3f));
        controller.SetScale(3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), controller.Transform.Position);
        // The parent doubles its children, so a world scale of 3 needs a local scale of 1.5.
        // Setting the local scale straight to 3 would give 6 here.
        Assert.Equal(3f, controller.Transform.LossyScale.X, 5);
    }

    [Fact]
    public void Pool_makes_its_effects_when_initialised_and_grows_on_request()
    {
        var template = GameObject.CreateTemplate("Pools");
        var pool = template.AddComponent<ParticlePool>();
        var prefab = GameObject.CreateTemplate("Puff").AddComponent<ParticleController>();
        pool.Configure(prefab, template.Transform, poolNum: 5);
        // From here the variable holds the copy. Configuring alone builds nothing: the copy's pool
        // stays null until Initialize.
        pool = EngineObject.Instantiate(pool);
        Assert.Null(pool.Pool);

        pool.Initialize();
        Assert.Equal(5, pool.Pool!.PoolObjects.Count);
        Assert.Same(pool.Transform, pool.Pool.RootObj.Transform.Parent);
        pool.AddSpawnObjects(3);
        Assert.Equal(8, pool.Pool.PoolObjects.Count);
        Assert.All(pool.Pool.PoolObjects, p => Assert.Same(pool.Pool.RootObj.Transform, p.Transform.Parent));
    }

    [Fact]
    public void Without_a_level_there_is_no_physics_root_to_resolve()
    {
        var locator = new GameObject("Services").AddComponent<ServiceLocator>();
        locator.Clear();
        Assert.Null(locator.Resolve<PhysicsRoot>());
    }

    [Fact]
    public void Broadcaster_hands_each_radial_push_to_every_listener_in_order()
    {
        var broadcaster = new ForceBroadcaster();
        // With no listener yet, sending must simply do nothing instead of throwing on an empty
        // event.
        broadcaster.SendRadialForce(new RadialForceData());
        var seen = new List<string>();
        broadcaster.OnReceivedRadialForce += d => seen.Add("a " + d.ForcePower);
        broadcaster.OnReceivedRadialForce += d => seen.Add("b " + d.ForceMode);
        broadcaster.SendRadialForce(new RadialForceData { ForcePower = 5f, ForceMode = ForceMode.Impulse });
        Assert.Equal(["a 5", "b Impulse"], seen);
    }
}
