/*
 * Checks how a crowd spawns, tags itself, collides and plays its death bursts, by running a small
 * level in a CrowdWorld. Crowd builds a level template and returns the manager of its instance,
 * which has woken but has no members until a test calls Initialize. Tests then step frames, read
 * the members back from the spawn anchor, and kill them through RunOvered. Members and pooled
 * bursts are matched by index, so their order matters in the pool test. The last test drives the
 * burst template by itself, with no manager.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Crowd;

public class CrowdManagerTests
{
    private static readonly int CharacterLayer = Layers.NameToLayer("Character");

    /// <summary>A level-like template holding one crowd, instantiated so the manager wakes as in a level.</summary>
    private static CrowdManager Crowd(Vector3 position, Vector2 area, int count, int pool = 5, string templateTag = "Untagged")
    {
        // The crowd is built under a template rather than a live object, so nothing runs on the
        // manager until Instantiate below.
        var level = GameObject.CreateTemplate("Level");
        var manager = CrowdContent.CreateCrowd(level.Transform, position, area, count,
            CrowdContent.CreateCharacterTemplate(CrowdContent.LoadData()!), CrowdContent.CreateDeathBurstTemplate());
        // Pool size and tag go on the template, before the instance is made, so the instance
        // already carries them when it wakes. The tag test depends on this to see a foreign tag
        // replaced.
        manager._particleNum = pool;
        manager.GameObject.Tag = templateTag;
        return EngineObject.Instantiate(level).GetComponentInChildren<CrowdManager>()!;
    }

    /// <summary>
    /// Returns a snapshot: after another Initialize the old list still holds the destroyed members,
    /// so a test has to call this again to see the new ones.
    /// </summary>
    private static List<CrowdCharacter> Members(CrowdManager manager) =>
        manager._spawnAnchor!.GetComponentsInChildren<CrowdCharacter>().ToList();

    /// <summary>
    /// The last two values of a row are half the first two: an area of 8 by 6 gives radii 4 and 3.
    /// The unequal areas catch a swap of the two axes.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 5f, 5f)]
    [InlineData(8f, 6f, 4f, 3f)]
    [InlineData(4f, 6f, 2f, 3f)]
    public void Characters_fill_the_ellipse_of_the_spawn_box_at_the_anchor_height(float across, float along, float rx, float rz)
    {
        using var w = new CrowdWorld();
        var anchorPosition = new Vector3(2f, 1.5f, 30f);
        var manager = Crowd(anchorPosition, new Vector2(across, along), 100);
        // The box's own scale is 10 on each axis for all three areas, so the size of a crowd can't
        // be read from this value.
        Assert.Equal(new Vector3(10f, 10f, 10f), manager._spawnAABB!.Transform.LocalScale);
        manager.Initialize();
        // A frame that runs a fixed step, so the bodies have taken up their spots.
        w.Frames(2);

        var members = Members(manager);
        Assert.Equal(100, members.Count);
        Assert.Equal(100, manager.SpawnNum);
        float reachX = 0f, reachZ = 0f;
        foreach (var c in members)
        {
            // The anchor stands away from the origin, so offsets are taken from it; a crowd
            // spawned around the world origin would fail.
            var local = c.Transform.Position - anchorPosition;
            // Inside means (x/rx)² + (z/rz)² is at most 1, with a little room for rounding. With
            // radii 4 and 3 the point (2, 1.5) gives 0.5 and passes, while the box corner (4, 3)
            // gives 2 and fails, so filling the whole box is not enough.
            Assert.True(Sq(local.X / rx) + Sq(local.Z / rz) <= 1.0001f, $"outside the ellipse: {local}");
            Assert.True(MathF.Abs(anchorPosition.Y - c.Position.Y) < 1e-3f, $"height {c.Position.Y} / {c.Transform.Position.Y} at {local}");
            reachX = MathF.Max(reachX, MathF.Abs(local.X) / rx);
            reachZ = MathF.Max(reachZ, MathF.Abs(local.Z) / rz);
            var s = c.Transform.LocalScale;
            Assert.InRange(s.X, 0.8f, 1f);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            // Parented keeping the template's turn: facing the oncoming ball.
            Assert.True(Vector3.Distance(-Vector3.UnitZ, c.Transform.Forward) < 1e-4f);
        }
        // The ellipse check alone would pass for a crowd bunched at the anchor. Here the outermost
        // of the 100 members must come past 85% of the radius on both axes.
        Assert.True(reachX > 0.85f && reachZ > 0.85f, $"the crowd fills the ellipse, reach {reachX} x {reachZ}");
        Assert.True(members.Select(c => c.Transform.LocalScale.X).Distinct().Count() > 50, "sizes vary");
        w.AssertNoErrors();
    }

    /// <summary>
    /// The manager has to end up with its own tag whatever the template carried, both from the
    /// default tag and from one that is in use for something else.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Player")]
    public void A_manager_tags_itself_hides_its_landmark_and_sets_the_members_apart(string templateTag)
    {
        using var w = new CrowdWorld();
        var manager = Crowd(Vector3.Zero, new Vector2(8f, 6f), 10, templateTag: templateTag);
        Assert.Equal("CrowdManager", manager.GameObject.Tag);
        Assert.Same(manager.GameObject, GameObject.FindWithTag(CrowdManager.TAG_NAME));
        Assert.False(manager._editorLandmarkObject!.ActiveSelf);
        // Waking sets the tag and hides the landmark, but the contact rule between characters
        // changes only in Initialize. It is a rule for the whole layer, not for this crowd's
        // members alone.
        Assert.False(Physics.GetIgnoreLayerCollision(CharacterLayer, CharacterLayer));
        manager.Initialize();
        Assert.True(Physics.GetIgnoreLayerCollision(CharacterLayer, CharacterLayer));
        Assert.All(Members(manager), c => Assert.Equal(CharacterLayer, c.GameObject.Layer));
    }

    [Fact]
    public void Initialising_again_replaces_the_crowd_and_its_burst_pool()
    {
        using var w = new CrowdWorld();
        var manager = Crowd(Vector3.Zero, new Vector2(8f, 6f), 30, pool: 4);
        manager.Initialize();
        w.Frames(1);
        var first = Members(manager);
        var firstPool = manager.CrowdParticlePool!.RootObj;
        manager.Initialize();
        w.Frames(1);

        // The list still holds references to the old members, so the engine's own == is used,
        // which reports a destroyed object as null. Assert.Null would look at the bare reference
        // and fail.
        Assert.All(first, c => Assert.True(c == null));
        Assert.Equal(30, Members(manager).Count);
        // Counting the anchor's children as well shows that the second crowd took the place of the
        // first: 30, not 60. The same goes for the 4 bursts below.
        Assert.Equal(30, manager._spawnAnchor!.ChildCount);
        Assert.True(firstPool == null);
        Assert.Equal(4, manager.GetComponentsInChildren<ParticleController>().Count());
        w.AssertNoErrors();
    }

    /// <summary>
    /// The second row is the control: with contacts switched back on, the same throw must produce a
    /// touch, which proves that the first row's silence is not just a missed meeting.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Crowd_members_never_touch_each_other_but_land_on_the_ground(bool membersIgnoreEachOther, bool expectContacts)
    {
        using var w = new CrowdWorld();
        HeadlessWorld.Ground(60f);
        var manager = Crowd(Vector3.Zero, new Vector2(8f, 6f), 2);
        manager.Initialize();
        // What a crowd spawned with its members' contacts on would set.
        if (!membersIgnoreEachOther) Physics.IgnoreLayerCollision(CharacterLayer, CharacterLayer, false);
        var (a, b) = (Members(manager)[0], Members(manager)[1]);
        // Standing overlapped first, then hurled into each other.
        a.Transform.Position = new Vector3(-0.1f, 0f, 0f);
        b.Transform.Position = new Vector3(0.1f, 0f, 0f);
        var touched = new List<GameObject>();
        // Listens for triggers as well as collisions, so a touch is noticed whichever way it is
        // reported.
        var relay = a.GameObject.AddComponent<CollisionEventHandlersBroadcast>();
        relay.OnTriggerEnterHandler += (other, _) => touched.Add(other.GameObject);
        relay.OnCollisionEnterHandler += (collision, _) => touched.Add(collision.GameObject);
        w.Frames(10);
        a.Transform.Position = new Vector3(-1f, 0f, 0f);
        b.Transform.Position = new Vector3(1f, 0f, 0f);
        w.Frames(1);
        // The throws mirror each other, so the two meet midway between their starting points at -1
        // and 1.
        a.RunOvered(new Vector3(8f, 6f, 0f), Vector3.Zero);
        b.RunOvered(new Vector3(-8f, 6f, 0f), Vector3.Zero);
        w.Seconds(2f);

        Assert.Equal(expectContacts, touched.Contains(b.GameObject));
        // Member a starts on the left. If the two pass through each other it ends on the right of
        // b; if they collide they keep their sides.
        Assert.Equal(!expectContacts, a.Position.X > b.Position.X);
        foreach (var c in new[] { a, b }) Assert.InRange(c.Position.Y, -0.1f, 0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_death_while_the_next_pooled_burst_still_plays_goes_without_one(int pool)
    {
        using var w = new CrowdWorld();
        // Two members more than bursts: the first ones use up the pool, the next finds its burst
        // busy, and the last dies after the bursts have finished.
        var manager = Crowd(Vector3.Zero, new Vector2(8f, 6f), pool + 2, pool);
        manager.Initialize();
        w.Frames(2);
        var effects = manager.CrowdParticlePool!.PoolObjects;
        Assert.Equal(pool, effects.Count);
        Assert.All(effects, e => Assert.False(e.IsPlaying));

        var members = Members(manager);
        var stoodAt = new Vector3[pool];
        for (int i = 0; i < pool; i++)
        {
            stoodAt[i] = members[i].Position;
            members[i].RunOvered(new Vector3(0f, 30f, 40f), Vector3.Zero);
            // Checked before any frame runs: the burst is put at the member's spot within the
            // RunOvered call itself. Deaths take the bursts in pool order, so member i gets burst
            // i.
            Assert.Equal(stoodAt[i], effects[i].Transform.Position);
            w.Frames(1);
            Assert.True(effects[i].IsPlaying);
            Assert.True(effects[i].GetComponent<ParticleEffect>()!.ParticleCount > 0);
        }
        var skippedSpot = members[pool].Position;
        members[pool].RunOvered(new Vector3(0f, 30f, 40f), Vector3.Zero);
        w.Frames(1);
        // The busy burst is neither moved nor restarted (a restart would put it one frame into its cycle).
        Assert.Equal(stoodAt[0], effects[0].Transform.Position);
        Assert.NotEqual(skippedSpot, effects[0].Transform.Position);
        // With a pool of 1 only two frames have passed since the burst began, so its time is about
        // 2/60. A restart would leave it at 1/60, and the limit lies between the two.
        Assert.True(effects[0].GetComponent<ParticleEffect>()!.Time > 1.5f / 60f);

        w.Seconds(1f);
        Assert.All(effects, e => Assert.False(e.IsPlaying));
        var last = members[pool + 1];
        var spot = last.Position;
        last.RunOvered(new Vector3(0f, 30f, 40f), Vector3.Zero);
        // The death that went without a burst still moved the turn on. With a pool of 5 the
        // seventh death takes index 6 % 5 = 1, not the 0 that was skipped; with a pool of 1 it is
        // 0 either way.
        var next = effects[(pool + 1) % pool];
        Assert.Equal(spot, next.Transform.Position);
        w.Frames(1);
        Assert.True(next.IsPlaying);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_death_burst_is_a_short_confetti_shower_in_the_shirt_colours()
    {
        using var w = new CrowdWorld();
        var burst = EngineObject.Instantiate(CrowdContent.CreateDeathBurstTemplate());
        w.Frames(2);
        // Two frames after being made the burst is still idle: it waits for Emit and does not
        // start on waking.
        Assert.False(burst.IsPlaying);
        burst.SetPosition(new Vector3(1f, 0f, 2f));
        burst.Emit();
        w.Frames(1);
        var effects = burst.GetComponentsInChildren<ParticleEffect>().ToList();
        Assert.All(effects, e => Assert.True(e.ParticleCount > 0));
        // White is left out and repeats count once, so white parts may be present beside exactly
        // four different colours.
        Assert.Equal(4, effects.Select(e => e.StartColor).Distinct().Count(c => c != Color.White));
        w.Seconds(1f);
        Assert.False(burst.IsPlaying);
        Assert.All(effects, e => Assert.Equal(0, e.ParticleCount));
    }

    private static float Sq(float v) => v * v;
}
