/*
 * Plays whole levels with crowds in them and checks what the ball does to the members, when the
 * dead disappear, and that nothing is left once the next level loads. Each test steps until the
 * game is in the Playing state before it looks for crowd managers. Members lists the characters
 * under one manager, and WatchDeaths subscribes to them before the ball arrives, noting where and
 * when each one died. Those records are later compared with the particle bursts, the trails and
 * the removal times.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Crowd;

public class CrowdInLevelTests
{
    private const float BallRadius = 0.5f;
    /// <summary>
    /// Radius of a member at full size. The ball reaches 0.5 + 0.17 = 0.67 to the side of its
    /// centre, and 0.5 + 0.8 * 0.17 = 0.636 for the smallest member.
    /// </summary>
    private const float MemberRadius = 0.17f;

    /// <summary>
    /// Stood is the position at the moment of death, before the blow carries the member away; Time
    /// is in game time.
    /// </summary>
    private sealed record Death(CrowdCharacter Member, Vector3 Stood, float Time);

    /// <summary>
    /// The list is a snapshot, so members can still be checked after they have been destroyed.
    /// </summary>
    private static List<CrowdCharacter> Members(CrowdManager manager) =>
        manager._spawnAnchor!.GetComponentsInChildren<CrowdCharacter>().ToList();

    private static List<Death> WatchDeaths(IEnumerable<CrowdCharacter> members)
    {
        var deaths = new List<Death>();
        foreach (var m in members) m.OnDead += c => deaths.Add(new Death(c, c.Position, Time.GameTime));
        return deaths;
    }

    [Fact]
    public void The_ball_blows_away_the_members_in_its_path_and_each_removes_itself_four_seconds_after_its_death()
    {
        using var w = new TestWorld { Placements = LevelPlacements.CrowdsOnly };
        var level = TestWorld.Straight("crowd", ("+1", "+1"));
        level.File.Crowds.Add(new LevelFile.Crowd { Position = [0f, 0f, 15f], Size = [2.4f, 2f], Count = 14 });
        w.Play(level);
        Assert.True(w.StepUntil(() => w.State == Main.GameState.Playing, 2f));
        var manager = w.World.FindObjectOfType<CrowdManager>()!;
        var members = Members(manager);
        Assert.Equal(14, members.Count);
        var deaths = WatchDeaths(members);
        // Standing places are saved before the run, since the members that die are thrown far from
        // them.
        var stood = members.ToDictionary(m => m, m => m.Transform.Position);

        Assert.True(w.StepUntil(() => w.Player.Body!.Position.Z > 19f, 3f));
        // The track is straight, so the ball's x after the crowd serves as its line through the
        // whole crowd.
        float ballX = w.Player.Body!.Position.X;
        foreach (var m in members)
        {
            // Closer than 0.636 must die and farther than 0.69 must live. In between, the result
            // depends on the member's size, so nothing is asserted.
            float side = MathF.Abs(stood[m].X - ballX);
            // Sizes vary from 0.8 to 1, so members within the smallest reach die and those beyond the largest stand.
            if (side < BallRadius + 0.8f * MemberRadius) Assert.True(m.IsDead, $"a member {side} to the side stood in the ball's path");
            if (side > BallRadius + MemberRadius + 0.02f) Assert.False(m.IsDead, $"a member {side} to the side was out of reach");
        }
        Assert.InRange(deaths.Count, 3, members.Count - 1);
        // No member may report its death twice.
        Assert.Equal(deaths.Count, deaths.Select(d => d.Member).Distinct().Count());

        var bursts = manager.CrowdParticlePool!.PoolObjects;
        foreach (var d in deaths)
        {
            // Exact equality is meant here: a burst is placed at the very position recorded at the
            // death.
            Assert.Contains(bursts, b => b.Transform.Position == d.Stood);
            // Off forward and up, tumbling, with its trail drawing behind it.
            Assert.True(d.Member.Position.Z > d.Stood.Z + 1f && d.Member.Position.Y > d.Stood.Y + 0.5f, $"{d.Stood} -> {d.Member.Position}");
            var trail = d.Member.GetComponentInChildren<TrailRenderer>(true)!;
            // A trail needs at least two points before there is anything to draw.
            Assert.True(trail.Enabled && trail.PositionCount >= 2);
        }
        Assert.All(members.Where(m => !m.IsDead), m => Assert.False(m.GetComponentInChildren<TrailRenderer>(true)!.Enabled));
        Assert.Equal(Player.PlayerState.Running, w.Player.CurrentState);

        // Game time at which each dead member was first seen as destroyed. The object still works
        // as a key after that, and the ContainsKey check keeps later frames from overwriting the
        // time.
        var gone = new Dictionary<CrowdCharacter, float>();
        for (int frame = 0; frame < 300; frame++)
        {
            w.Frames(1);
            foreach (var d in deaths)
                if (d.Member == null && !gone.ContainsKey(d.Member!)) gone[d.Member!] = Time.GameTime;
        }
        // Removal is noticed only between frames, hence the allowance of two and a half frames
        // above four seconds. A member that was never removed has no entry, and the lookup throws.
        foreach (var d in deaths) Assert.InRange(gone[d.Member] - d.Time, 4f, 4f + 2.5f * TestWorld.FrameTime);
        var dead = deaths.Select(d => d.Member).ToHashSet();
        Assert.All(members.Where(m => !dead.Contains(m)), m => Assert.True(m != null));
        Assert.Contains("[Player.ChangeState] None -> Running", Log.Messages(LogLevel.Info));
        w.AssertNoErrors();
    }

    [Fact]
    public void The_autoplay_bot_knocks_both_crowds_of_level_one_flying_and_nothing_of_them_outlives_the_level()
    {
        using var w = new TestWorld { Placements = LevelPlacements.CrowdsOnly };
        w.World.Input.Source = new AutoplayBot();
        w.PlayShippedLevels();
        Assert.True(w.StepUntil(() => w.State == Main.GameState.Playing, 2f));
        var levelOne = w.Level;
        var crowds = w.World.FindObjectsOfType<CrowdManager>().OrderBy(m => m.Transform.Position.Z).ToList();
        Assert.Equal(2, crowds.Count);
        var members = crowds.Select(Members).ToList();
        var deaths = members.Select(WatchDeaths).ToList();
        // Bursts and members are collected while level one is loaded, because they could not be
        // searched for once it is gone.
        var bursts = crowds.SelectMany(c => c.CrowdParticlePool!.PoolObjects).ToList();

        Assert.True(w.StepUntil(() => w.State == Main.GameState.Completed, 40f));
        Assert.All(deaths, d => Assert.NotEmpty(d));
        // A burst still playing is skipped rather than cut short, so a dense sweep may leave a few deaths without one.
        var all = deaths.SelectMany(d => d).ToList();
        int withBurst = all.Count(d => bursts.Any(b => b.Transform.Position == d.Stood));
        // At least nine in ten deaths need a burst at their spot; with 20 deaths that is 18.
        Assert.True(withBurst >= all.Count * 0.9, $"{withBurst} of {all.Count} deaths had a burst");

        // The index counts from zero, so 1 is the second level.
        Assert.True(w.StepUntil(() => w.State == Main.GameState.Playing && w.LevelManager.CurrentLevelIndex == 1, 10f));
        Assert.True(levelOne == null);
        Assert.All(members.SelectMany(m => m), m => Assert.True(m == null));
        Assert.All(bursts, b => Assert.True(b == null));
        var levelTwo = w.Level.Transform;
        // Whatever the world still holds must hang under the new level, which rules out leftovers
        // parented elsewhere.
        Assert.All(w.World.FindObjectsOfType<CrowdCharacter>(), c => Assert.True(c.Transform.IsChildOf(levelTwo)));
        Assert.All(w.World.FindObjectsOfType<ParticleController>(), p => Assert.True(p.Transform.IsChildOf(levelTwo)));
        w.AssertNoErrors();
    }

    [Fact]
    public void A_level_crowd_can_name_a_baked_figure_and_an_unknown_one_is_left_out_with_one_line()
    {
        using var w = new TestWorld { Placements = LevelPlacements.CrowdsOnly };
        // The unknown figure logs an error, which has to be announced before the level is played.
        w.ExpectErrors("[BakedAnimationFile]");
        var level = TestWorld.Straight("figures", ("+1", "+1"));
        level.File.Crowds.Add(new LevelFile.Crowd { Position = [0f, 0f, 15f], Size = [2.4f, 2f], Count = 6, Figure = "Walker" });
        level.File.Crowds.Add(new LevelFile.Crowd { Position = [0f, 0f, 25f], Size = [2.4f, 2f], Count = 6, Figure = "Nobody" });
        // No figure is named here, so this crowd shows the default one.
        level.File.Crowds.Add(new LevelFile.Crowd { Position = [0f, 0f, 35f], Size = [2.4f, 2f], Count = 6 });
        w.Play(level);
        Assert.True(w.StepUntil(() => w.State == Main.GameState.Playing, 2f));
        // Single throws if one crowd mixes figures with different bone counts or has no members,
        // so each manager yields exactly one number.
        var figures = w.World.FindObjectsOfType<CrowdManager>()
            .Select(m => Members(m).Select(c => c._gpuAnimationController!._gpuAnimationDataScriptableObject!.BoneCount).Distinct().Single())
            .ToList();
        // Three crowds were placed but only two managers exist: the one for the unknown figure is
        // missing, and the crowd after it is still built.
        Assert.Equal([16, CrowdHumanoid.BoneCount], figures);
        // The missing figure is reported once for the crowd, not once for each of its six members.
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith("[BakedAnimationFile] ", error);
        Assert.Contains("Nobody.gpuanim", error);
    }
}
