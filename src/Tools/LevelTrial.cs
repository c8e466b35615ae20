using App;
using Engine;
using Game;

namespace Tools;

/// <summary>
/// Plays one level headless, once, with one player: a fresh world for the seed with the game scene built
/// over a list of just this level, stepped at the fixed frame time until the ball reaches the goal, dies,
/// leaves the track or runs out of time. Watches the ball's gates and path for the lab's figures.
/// </summary>
public static class LevelTrial
{
    /// <summary>Frames between two points of the kept path.</summary>
    private const int PathEvery = 6;

    /// <summary>A ball this far below the track's top has left it.</summary>
    private const float OffTrackY = -0.3f;

    public static LevelRun Play(string name, LevelFile file, LevelSteerer steerer, int seed)
    {
        var previousPrefs = Prefs.Store;
        // This run's own lines: other work in the process (tests side by side) logs elsewhere.
        using var lines = Log.Capture();
        try
        {
            Prefs.Use(new PreferenceStore());
            using var world = new World(seed);
            RenderSystem.Install(world, new HeadlessBackend());
            world.Input.Source = LevelSteerers.Create(steerer, seed);
            // Registered afresh for each world, with the crowds and enemies the game places.
            var list = RunnerContent.Register([(name, file)], LevelPlacements.Shipped);
            var main = EngineObject.Instantiate(RunnerScene.CreateTemplate(list)).GetComponentInChildren<Main>()!;
            return Watch(world, main.GetComponent<LevelManager>()!, file, steerer, seed) with
            {
                Problems = lines.Lines.Problems().Distinct().Take(20).ToArray(),
            };
        }
        finally
        {
            Prefs.Use(previousPrefs);
        }
    }

    private static LevelRun Watch(World world, LevelManager levels, LevelFile file, LevelSteerer steerer, int seed)
    {
        float allowed = 3f * file.Goal / file.ForwardSpeed + 10f;
        var gates = Enumerable.Repeat(-1, file.Gates.Count).ToArray();
        var path = new List<float>();
        int diedAt = -1;
        Player? player = null;
        float start = 0f, endX = 0f, endZ = 0f;
        for (int frame = 0; ; frame++)
        {
            world.Step(AppHost.FixedFrameTime);
            if (player is null)
            {
                if (levels.CurrentLevel is not Level { Player: { } p } level || p.CurrentState != Player.PlayerState.Running) continue;
                player = p;
                start = Time.GameTime;
                foreach (var pair in level.GetComponentsInChildren<GateManager>())
                {
                    int index = int.Parse(pair.Name["GatePair ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    pair.LeftGate!.OnThroughGate += (ball, _) => Through(ball, index, 0);
                    pair.RightGate!.OnThroughGate += (ball, _) => Through(ball, index, 1);
                }
            }
            var position = player.Body!.Transform.Position;
            if (position.Y > OffTrackY) (endX, endZ) = (position.X, position.Z);
            if (frame % PathEvery == 0) path.AddRange([position.X, position.Z]);
            float seconds = Time.GameTime - start;
            LevelOutcome? outcome = player.IsGoal ? LevelOutcome.Cleared
                : player.IsDead ? LevelOutcome.Died
                : player.NeedsRestart ? LevelOutcome.Fell
                : seconds > allowed ? LevelOutcome.Stuck
                : null;
            if (outcome is null) continue;
            path.AddRange([endX, endZ]);
            return new LevelRun
            {
                Steerer = steerer,
                Seed = seed,
                Outcome = outcome.Value,
                Seconds = seconds,
                Final = player.CurrentScore,
                Gates = gates,
                DiedAtPair = outcome == LevelOutcome.Died ? diedAt : -1,
                EndX = endX,
                EndZ = endZ,
                Path = path.ToArray(),
            };
        }

        void Through(Player ball, int pair, int side)
        {
            // Once per pair: the ball's number changes at the first gate it touches, and so is the one taken.
            if (gates[pair] >= 0) return;
            gates[pair] = side;
            if (ball.IsDead) diedAt = pair;
        }
    }
}
