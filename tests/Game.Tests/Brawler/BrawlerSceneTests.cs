/*
 * Plays the complete brawler scene from BrawlerScene.Build and checks what comes of it over many
 * frames: hits, exchanged lumps, steering by pointer, death and the winner. Physics decides the
 * details, so most checks use minimums and directions instead of exact positions.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Brawler;

public class BrawlerSceneTests
{
    /// <summary>
    /// Has to match the logged text, since hits are counted by looking for this line.
    /// </summary>
    private const string HitLine = "[Participant.OnAttackToVoxelPartsHandler] apply shake, hit stop, particle";

    [Fact]
    public void Four_fighters_brawl_with_hits_and_lumps_flying_to_other_fighters()
    {
        using var w = new BrawlerWorld(seed: 3);
        var arena = BrawlerScene.Build(w.World);
        // Counts are taken before the first frame. Breaking only lowers them, so a living fighter
        // above its starting count must have received lumps. Both figures are kept as peaks
        // because pool entries leave again and later hits can undo a gain.
        var initial = arena.Participants.ToDictionary(p => p, p => p.ControlCharacter!.ControlDestructibleVoxelSkinnedMesh!.AliveVoxelPartsCount);
        int pooled = 0;
        int peakGain = 0;

        for (int i = 0; i < 400; i++)
        {
            w.Frames(1);
            pooled = Math.Max(pooled, arena.VoxelPartsPool!.Entries.Count);
            foreach (var p in arena.Participants.Where(p => !p.IsDead))
                peakGain = Math.Max(peakGain, p.ControlCharacter!.ControlDestructibleVoxelSkinnedMesh!.AliveVoxelPartsCount - initial[p]);
        }

        Assert.Equal(4, arena.Participants.Count);
        Assert.True(w.Lines(HitLine).Count >= 3, $"{w.Lines(HitLine).Count} hits");
        Assert.True(pooled > 0, "knocked-off lumps wait in the pool");
        Assert.True(peakGain > 0, "some fighter gained lumps from another");
        w.AssertNoErrors();
    }

    [Fact]
    public void The_pointer_pushes_the_players_fighter_toward_where_it_presses()
    {
        using var w = new BrawlerWorld();
        var arena = BrawlerScene.Build(w.World, fighterCount: 1);
        var player = arena.Player!;
        var camera = Camera.Main!;
        var target = new Vector3(3f, 0f, 1f);
        var screen = camera.WorldToViewportPoint(target);
        // The press begins at 2 and ends at 21. The checks after 2 and after 2 + 18 = 20 frames
        // thus see it held, and two more frames pass the release.
        w.World.Input.Source = new ScriptedInput(new[]
        {
            new ScriptedInput.Event(2, ScriptedInput.Action.Down, new Vector2(screen.X, screen.Y)),
            new ScriptedInput.Event(21, ScriptedInput.Action.Up, new Vector2(screen.X, screen.Y)),
        });
        w.Frames(2);
        var start = player.ControlCharacter!.SpinePosition;
        var pressed = Vector3.Normalize(player.MoveForce);
        Assert.True(pressed.X > 0.8f, $"pressed toward {pressed}");
        Assert.Equal(BrawlerScene.MovePower, player.MoveForce.Length(), 1);

        w.Frames(18);
        Assert.True(player.ControlCharacter._allowAttack, "pushing counts as attacking");
        w.Frames(2);

        var moved = player.ControlCharacter.SpinePosition - start;
        // Height is dropped from the movement, so bobbing of the body does not affect the
        // comparison of directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(moved.X, 0f, moved.Z)), pressed) > 0.7f, $"moved {moved}");
        Assert.True(moved.Length() > 0.2f, $"moved {moved}");
        w.Frames(100);
        Assert.False(player.ControlCharacter._allowAttack, "a fighter that has slowed down stops attacking");
    }

    [Fact]
    public void A_fighter_knocked_off_the_arena_dies_and_the_last_one_standing_wins()
    {
        using var w = new BrawlerWorld();
        var arena = BrawlerScene.Build(w.World, fighterCount: 2);
        var loser = arena.Participants[1];
        // The bodies are shifted together by the same 8 units, which moves the whole ragdoll
        // without stretching its joints.
        foreach (var rb in loser.GetComponentsInChildren<Rigidbody>()) rb.Position += new Vector3(0f, 0f, 8f);

        w.Seconds(2f);

        Assert.True(loser.IsDead);
        Assert.Single(arena.LivingCharacters);
        Assert.Contains("[BrawlerArena] round over - winner: FighterRed", Log.Messages());
        Assert.Contains("[Enemy.OnDeadMeshHandler]", Log.Messages());
    }
}
