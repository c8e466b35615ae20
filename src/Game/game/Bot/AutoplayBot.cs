namespace Game;

/// <summary>
/// Plays well: heads for the gate of the next pair that leaves the ball with the larger number (a missing
/// gate counts as keeping the number), and otherwise keeps to the middle of the track. Since every gate's
/// operation grows with the number it is given, the larger number now is never worse later.
/// </summary>
public sealed class AutoplayBot : RunnerBotBase
{
    private const float LookAhead = 70f;

    protected override float ChooseTarget(Player player)
    {
        var ball = player.Body!.Transform.Position;
        var (min, max) = SafeRange(player, ball.Z);
        float target = (min + max) * 0.5f;
        var pair = NextPair(ball.Z);
        if (pair is not null && pair.Transform.Position.Z - ball.Z < LookAhead) target = BetterGateX(pair, player.CurrentScore);
        return Math.Clamp(target, min, max);
    }

    private static float BetterGateX(GateManager pair, int score)
    {
        long left = Outcome(pair.LeftGate, pair.EnabledLeftGate, score);
        long right = Outcome(pair.RightGate, pair.EnabledRightGate, score);
        var gate = left >= right ? pair.LeftGate! : pair.RightGate!;
        return gate.Transform.Position.X;
    }

    private static long Outcome(Gate? gate, bool enabled, int score)
    {
        if (gate is null || !enabled) return score;
        int r = ScoreCalculator.Calc(score, gate.CalculateType, gate.Number);
        return r <= 0 ? long.MinValue : r;
    }
}
