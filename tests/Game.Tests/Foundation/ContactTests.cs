/*
 * Checks how physics and animation callbacks travel from a relay component to its subscribers, and
 * how trigger volumes use such a relay. FoundationWorld.Send invokes a callback by name on a
 * relay, which raises its matching event; TriggerBounds and ClearBounds subscribe to a relay on a
 * child object and react. Other tests cover finding a component from a tagged object by climbing a
 * fixed number of levels. Volumes are configured as templates first and then instantiated, and the
 * tests work on the instance.
 */
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// Keeps the handler's arguments in call order, so a test can check both how often the volume
    /// was notified and which collider came in which position.
    /// </summary>
    private sealed class RecordingBounds : TriggerBounds
    {
        public readonly List<(Collider Other, Collider Self)> Entered = new();

        public override void OnTriggerEnterHandler(Collider other, Collider self) => Entered.Add((other, self));
    }

    private readonly FoundationWorld _world = new();
    private readonly Collider _ball;

    public ContactTests()
    {
        _ball = new GameObject("Ball").AddComponent<BoxCollider>();
        // ClearBounds reacts to this collider but not to the untagged one in its test, so the tag
        // matters there.
        _ball.Tag = "Player";
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Puts the collider and the relay on a child rather than on the parent itself, because the
    /// bounds component sits on the parent and the tag lookup expects it one level above the
    /// touched object.
    /// </summary>
    private static CollisionEventHandlersBroadcast Relay(GameObject parent)
    {
        var volume = GameObject.CreateChild("Volume", parent.Transform);
        volume.AddComponent<BoxCollider>();
        return volume.AddComponent<CollisionEventHandlersBroadcast>();
    }

    /// <summary>A trigger volume built as a template (relay and collider on a child) and instantiated.</summary>
    private static T Volume<T>(TriggerBounds.TriggerType kind) where T : TriggerBounds, new()
    {
        var template = GameObject.CreateTemplate("Bounds");
        var bounds = template.AddComponent<T>();
        // Configuring the template before Instantiate means the instance already has its kind and
        // relay when it comes to life. The component returned belongs to the instance, so tests
        // reach the relay through the instance's own child.
        bounds.Configure(kind, Relay(template));
        return EngineObject.Instantiate(bounds);
    }

    [Fact]
    public void Relay_raises_each_contact_with_the_other_side_and_its_own_collider()
    {
        var relay = new GameObject("Wall").AddComponent<CollisionEventHandlersBroadcast>();
        // The collider is added after the relay, yet TargetCollider must still return it, so the
        // relay cannot settle for what was present when it was created.
        var own = relay.GameObject.AddComponent<BoxCollider>();
        var calls = new List<string>();
        relay.OnTriggerEnterHandler += (other, self) => calls.Add($"trigger enter {other.Name} {self.Name}");
        relay.OnTriggerStayHandler += (other, _) => calls.Add($"trigger stay {other.Name}");
        relay.OnTriggerExitHandler += (other, _) => calls.Add($"trigger exit {other.Name}");
        relay.OnCollisionEnterHandler += (_, self) => calls.Add($"collision enter {self.Name}");
        relay.OnCollisionStayHandler += (_, _) => calls.Add("collision stay");
        relay.OnCollisionExitHandler += (_, self) => calls.Add($"collision exit {self.Name}");
        var collision = new Collision();

        foreach (var callback in new[] { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" })
            FoundationWorld.Send(relay, callback, _ball);
        foreach (var callback in new[] { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" })
            FoundationWorld.Send(relay, callback, collision);

        // Six callbacks are sent but five entries are expected. OnCollisionStay is sent and has a
        // subscriber that would add "collision stay", so its absence here asserts that this
        // callback does not reach the handler.
        string[] expected =
        {
            "trigger enter Ball Wall", "trigger stay Ball", "trigger exit Ball", "collision enter Wall", "collision exit Wall",
        };
        Assert.Equal(expected, calls);
        Assert.Same(own, relay.TargetCollider);
    }

    [Fact]
    public void Relay_subscribers_run_in_order_and_a_removed_one_no_longer_runs()
    {
        var relay = Relay(new GameObject("Gate"));
        var calls = new List<string>();
        // Held in a variable because removing a handler needs an equal delegate; a second lambda
        // with the same body would not unsubscribe the first.
        Action<Collider, Collider> first = (_, _) => calls.Add("first");
        relay.OnTriggerEnterHandler += first;
        relay.OnTriggerEnterHandler += (_, _) => calls.Add("second");

        FoundationWorld.Send(relay, "OnTriggerEnter", _ball);
        relay.OnTriggerEnterHandler -= first;
        FoundationWorld.Send(relay, "OnTriggerEnter", _ball);

        Assert.Equal(new[] { "first", "second", "second" }, calls);
    }

    [Fact]
    public void Trigger_contact_without_subscribers_does_nothing()
    {
        var relay = Relay(new GameObject("Gate"));

        FoundationWorld.Send(relay, "OnTriggerEnter", _ball);
        FoundationWorld.Send(relay, "OnCollisionEnter", new Collision());

        // An event with no subscribers is null in C#, so raising it without a check would throw.
        // The empty log also rules out a reported error.
        Assert.Empty(Log.Captured);
    }

    [Fact]
    public void Trigger_bounds_tags_its_relay_collider_and_is_found_from_the_touched_child_with_its_kind()
    {
        var bounds = Volume<RecordingBounds>(TriggerBounds.TriggerType.Restart);
        var volume = bounds.Transform.GetChild(0).GameObject;

        // The tag goes on the child that carries the collider, since that is the object a contact
        // reports, while the root that owns the component stays untagged. The lookup starts from
        // the child and returns the component on its parent.
        Assert.Equal("TriggerBounds", volume.Tag);
        Assert.Equal(GameObject.UntaggedTag, bounds.GameObject.Tag);
        Assert.True(TriggerBounds.TryGetComponentByTag(volume, out var found));
        Assert.Same(bounds, found);
        Assert.Equal(TriggerBounds.TriggerType.Restart, found.BoundsTriggerType);
        _world.AssertNoErrors();
    }

    [Fact]
    public void Trigger_bounds_hears_its_relay_until_it_is_destroyed()
    {
        var bounds = Volume<RecordingBounds>(TriggerBounds.TriggerType.Goal);
        var relay = bounds.GetComponentInChildren<CollisionEventHandlersBroadcast>()!;

        FoundationWorld.Send(relay, "OnTriggerEnter", _ball);
        Assert.Equal(new[] { (_ball, relay.TargetCollider!) }, bounds.Entered);

        // Destroys the bounds component alone. The relay lives on and still raises its event, so
        // the entry count stays at one only if the bounds unsubscribed.
        EngineObject.DestroyImmediate(bounds);
        FoundationWorld.Send(relay, "OnTriggerEnter", _ball);
        Assert.Single(bounds.Entered);
    }

    /// <summary>
    /// DeadBounds leaves its collider untagged, so the lookup fails until the tag is set by hand.
    /// The same lookup then succeeds, which shows that the missing tag was the sole obstacle.
    /// </summary>
    [Fact]
    public void Dead_bounds_sets_nothing_up_but_is_found_when_the_template_tags_its_collider()
    {
        var dead = Volume<DeadBounds>(TriggerBounds.TriggerType.Dead);
        var volume = dead.Transform.GetChild(0).GameObject;
        Assert.Equal(GameObject.UntaggedTag, volume.Tag);
        Assert.False(TriggerBounds.TryGetComponentByTag(volume, out _));

        volume.Tag = TriggerBounds.TAG_NAME;

        Assert.True(TriggerBounds.TryGetComponentByTag(volume, out var found));
        Assert.Same(dead, found);
        _world.AssertNoErrors();
    }

    /// <summary>
    /// The first two rows have the component in the right place but the wrong tag, one of them
    /// differing in case alone. The third has the right tag but no component on a parent.
    /// </summary>
    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("triggerbounds", true)]
    [InlineData("TriggerBounds", false)]
    public void Lookup_needs_the_exact_tag_and_the_component_one_level_up(string tag, bool componentOnParent)
    {
        // The loose object's bounds have no relay above them, which their Awake reports.
        _world.ExpectErrors("[TriggerBounds.Awake] no collision event relay");
        var bounds = Volume<RecordingBounds>(TriggerBounds.TriggerType.Goal);
        // "Loose" is a root object with its bounds on a child below it, so a lookup that searched
        // downwards would wrongly succeed.
        var touched = componentOnParent ? bounds.Transform.GetChild(0).GameObject : new GameObject("Loose");
        if (!componentOnParent) GameObject.CreateChild("Inner", touched.Transform).AddComponent<RecordingBounds>();
        touched.Tag = tag;

        Assert.False(TriggerBounds.TryGetComponentByTag(touched, out var found));
        Assert.Null(found);
    }

    [Theory]
    [InlineData(0, "Tagged")]
    [InlineData(1, "Middle")]
    [InlineData(2, "Top")]
    public void Tag_lookup_looks_a_fixed_number_of_levels_up(int levelsUp, string expected)
    {
        var top = new GameObject("Top");
        var middle = GameObject.CreateChild("Middle", top.Transform);
        var tagged = GameObject.CreateChild("Tagged", middle.Transform);
        // A collider on all three objects makes the found name reveal which level was read. Level
        // 0 is the tagged object itself, and level 3 from "Tagged" lies above "Top", so that
        // lookup must fail rather than stop at the root.
        foreach (var go in new[] { top, middle, tagged }) go.AddComponent<BoxCollider>();
        tagged.Tag = "CrowdCharacter";

        Assert.True(TagLookup.TryGetComponent<BoxCollider>(tagged, "CrowdCharacter", levelsUp, out var found));
        Assert.Equal(expected, found.Name);
        Assert.False(TagLookup.TryGetComponent<BoxCollider>(tagged, "CrowdCharacter", 3, out _));
    }

    [Fact]
    public void Clear_bounds_latches_the_players_touch_and_flags_it_on_the_next_fixed_step_only()
    {
        var template = GameObject.CreateTemplate("Clear");
        var clear = template.AddComponent<ClearBounds>();
        clear.Configure(Relay(template));
        clear = EngineObject.Instantiate(clear);
        var relay = clear.GetComponentInChildren<CollisionEventHandlersBroadcast>()!;
        var crowd = new GameObject("Crowd").AddComponent<BoxCollider>();

        // A contact by an untagged collider comes first, to show that it does not set the latch.
        FoundationWorld.Send(relay, "OnTriggerEnter", crowd);
        _world.Frames(1, 0.02f);
        Assert.False(clear.IsHitted);

        FoundationWorld.Send(relay, "OnTriggerEnter", _ball);
        // IsHitted turns true during the contact, but the watcher is flagged by the step that
        // follows. One step later the flag is down again while IsHitted remains true, so code that
        // must react once reads the flag, not the latch.
        Assert.True(clear.IsHitted);
        _world.Frames(1, 0.02f);
        Assert.True(clear.IsHittedFlagWatcher!.IsFlagged);
        _world.Frames(1, 0.02f);
        Assert.False(clear.IsHittedFlagWatcher.IsFlagged);
        Assert.True(clear.IsHitted);
    }

    [Fact]
    public void Clear_bounds_stops_listening_when_disabled_and_does_not_listen_again_when_reenabled()
    {
        var template = GameObject.CreateTemplate("Clear");
        var clear = template.AddComponent<ClearBounds>();
        clear.Configure(Relay(template));
        clear = EngineObject.Instantiate(clear);
        var relay = clear.GetComponentInChildren<CollisionEventHandlersBroadcast>()!;

        clear.Enabled = false;
        // Enabling again does not restore the subscription that disabling removed, so a volume
        // switched off once stays deaf to the player's touch.
        clear.Enabled = true;
        FoundationWorld.Send(relay, "OnTriggerEnter", _ball);

        Assert.False(clear.IsHitted);
    }

    [Fact]
    public void Animator_broadcast_relays_the_IK_pass_and_named_animation_events()
    {
        var broadcast = new GameObject("Body").AddComponent<AnimatorEventHandlersBroadcast>();
        var calls = new List<string>();
        broadcast.OnAnimatorIKHandler += layer => calls.Add($"ik {layer}");
        broadcast.OnAnimationEventHandler += name => calls.Add($"event {name}");

        // The IK pass is sent by callback name like the physics callbacks, while the animation
        // event method is called directly with the event's name.
        FoundationWorld.Send(broadcast, "OnAnimatorIK", 1);
        broadcast.OnAnimationEvent("Footstep");

        Assert.Equal(new[] { "ik 1", "event Footstep" }, calls);
    }
}
