/*
 * Checks one crowd character on its own: its change from trigger to solid body when run over, its
 * timed removal, its random colours and running phase, and its lookup by tag. Spawn instantiates
 * the template, places it and initialises it, with or without physics. The tests then call
 * RunOvered or step time and read the components. Each opens a CrowdWorld first.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;

namespace Game.Tests.Crowd;

public class CrowdCharacterTests
{
    /// <summary>
    /// The position is set before Initialize, so the character is initialised where it is to stand.
    /// </summary>
    private static CrowdCharacter Spawn(Vector3 position, bool physics = true)
    {
        var character = EngineObject.Instantiate(CrowdContent.CreateCharacterTemplate(CrowdContent.LoadData()!));
        character.Transform.Position = position;
        character.Initialize(physics);
        return character;
    }

    [Fact]
    public void A_character_run_over_dies_at_once_flags_it_for_one_frame_and_removes_itself_four_seconds_later()
    {
        using var w = new CrowdWorld();
        HeadlessWorld.Ground(50f);
        var character = Spawn(new Vector3(0f, 0f, 3f));
        var deaths = new List<CrowdCharacter>();
        character.OnDead += deaths.Add;
        w.Frames(2);
        character.RunOvered(new Vector3(0f, 30f, 40f), new Vector3(5f, 0f, 0f));
        // Death and its event come within the RunOvered call itself. The flag lags behind: false
        // right after the call, true after the first frame, false again after the second.
        Assert.True(character.IsDead);
        Assert.Equal(new[] { character }, deaths);
        Assert.False(character.OnDeadFlagged);
        w.Frames(1);
        Assert.True(character.OnDeadFlagged);
        w.Frames(1);
        Assert.False(character.OnDeadFlagged);
        var body = character.GetComponent<Rigidbody>()!;
        Assert.True(body.UseGravity);
        Assert.False(character.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.True(body.Position.Z > 3.2f, "the blow sends it along the force");
        // Two frames plus 3.8 s is still short of four seconds; another 0.3 s takes it past.
        w.Seconds(3.8f);
        Assert.True(character != null);
        w.Seconds(0.3f);
        // The variable is never reassigned, so this holds because a destroyed engine object
        // compares equal to null.
        Assert.True(character == null);
        Assert.Single(deaths);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_character_stands_still_as_a_trigger_until_run_over_and_then_lands_on_the_ground()
    {
        using var w = new CrowdWorld();
        HeadlessWorld.Ground(50f);
        var character = Spawn(new Vector3(0f, 0f, 0f));
        w.Seconds(1f);
        // Rounding to three decimals absorbs small floating-point differences in the position.
        Assert.Equal(Vector3.Zero, Round(character.Position));
        Assert.True(character.GetComponent<CapsuleCollider>()!.IsTrigger);
        // The blow is straight up, so two seconds are enough for it to rise, fall back and meet
        // the ground.
        character.RunOvered(new Vector3(0f, 3f, 0f), Vector3.Zero);
        w.Seconds(2f);
        // Solid now: it comes down onto the ground instead of falling through it.
        Assert.InRange(character.Position.Y, -0.1f, 0.5f);
    }

    [Fact]
    public void Every_character_gets_a_palette_of_cell_centres_and_its_own_running_phase()
    {
        using var w = new CrowdWorld();
        var characters = Enumerable.Range(0, 40).Select(i => Spawn(new Vector3(i, 0f, 0f))).ToList();
        // One frame passes before the property blocks are read, so the renderers have received
        // their values.
        w.Frames(1);
        var block = new MaterialPropertyBlock();
        var seen = new HashSet<float>();
        foreach (var c in characters)
        {
            c.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
            var palette = block.GetVector(ColorPalette.PropertyName);
            foreach (var v in new[] { palette.X, palette.Y, palette.Z, palette.W })
            {
                Assert.Contains(v, ColorPalette.CellCentres);
                seen.Add(v);
            }
            Assert.Equal("Run", c.GPUAnimationController!.CurrentAnimation!.AnimationName);
            Assert.InRange(block.GetFloat("_BakedAnimationTimeOffset"), 0f, 1f);
        }
        // Forty characters with four picks each give 160 values, enough for all four cell centres
        // to turn up.
        Assert.Equal(4, seen.Count);
        // Phases are random, so a few may coincide; more than 30 different ones out of 40 is
        // enough.
        Assert.True(characters.Select(c => c.GPUAnimationController!.AnimationOffset).Distinct().Count() > 30, "out of step");
    }

    [Fact]
    public void Without_physics_the_body_goes_and_the_collider_is_a_trigger()
    {
        using var w = new CrowdWorld();
        var character = Spawn(Vector3.Zero, physics: false);
        w.Frames(1);
        Assert.Null(character.GetComponent<Rigidbody>());
        Assert.True(character.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.True(character.IsInitialized);
    }

    /// <summary>
    /// The component is present in all three cases, so the tag alone decides, and its case matters.
    /// </summary>
    [Theory]
    [InlineData("CrowdCharacter", true)]
    [InlineData("crowdcharacter", false)]
    [InlineData("Untagged", false)]
    public void Characters_are_found_by_their_exact_tag(string tag, bool found)
    {
        using var w = new CrowdWorld();
        var character = Spawn(Vector3.Zero);
        character.GameObject.Tag = tag;
        Assert.Equal(found, CrowdCharacter.TryGetComponentByTag(character.GameObject, out var result));
        // A failed lookup hands back null rather than the character that is really there.
        Assert.Equal(found ? character : null, result);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
