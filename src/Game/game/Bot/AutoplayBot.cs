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

    private GateManager? NextPair(float z)
    {
        // Indexed rather than foreach: the list is read through an interface, whose enumerator would be boxed every frame.
        var pairs = Pairs;
        for (int i = 0; i < pairs.Count; i++)
            if (!pairs[i].IsThrough && pairs[i].Transform.Position.Z > z - 0.5f) return pairs[i];
        return null;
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
