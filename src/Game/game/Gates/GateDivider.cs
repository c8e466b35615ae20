using Engine;

namespace Game;

/// <summary>
/// The divider between the two gates of a pair. A ball rolling at it untouched would brush both gates at
/// once and always be given the first one it reported (the left); instead the divider deflects it, in
/// the last stretch before the pair, to the side its centre is already on, or, dead on the divider, to
/// the gate that leaves it the bigger number (the left one when both are equal). A player who is
/// steering is left alone: the choice is theirs.
/// </summary>
public sealed class GateDivider : Behaviour
{
    /// <summary>How far before the pair the deflection may begin.</summary>
    public const float ApproachDistance = 6f;

    // Gap between the two gates' triggers on either side of the divider, plus a margin.
    private const float Clearance = 0.25f;
    private const float MaxDeflectSpeed = 6f;
    private const float SteeringSpeed = 0.5f;

    private GateManager? _pair;
    private Player? _player;

    internal void Configure(GateManager pair, Player player)
    {
        _pair = pair;
        _player = player;
    }

    protected override void FixedUpdate()
    {
        if (_pair == null || _player == null || _pair.IsThrough || !_pair.EnabledLeftGate || !_pair.EnabledRightGate) return;
        if (_player.CurrentState != Player.PlayerState.Running || _player.Body is not { } body) return;
        var ball = body.Position;
        var divider = Transform.Position;
        float radius = _player.Radius;
        float ahead = divider.Z - ball.Z - radius;
        if (ahead < 0f || ahead > ApproachDistance) return;
        float dx = ball.X - divider.X, clear = radius + Clearance;
        if (MathF.Abs(dx) >= clear || MathF.Abs(_player.SideSpeed) > SteeringSpeed) return;

        float side = MathF.Abs(dx) > 0.05f ? MathF.Sign(dx) : BetterSide();
        float timeLeft = MathF.Max(ahead / MathF.Max(0.1f, _player.DeltaForwardSpeed), Time.FixedDeltaTime);
        _player.Deflect(side * MathF.Min(MaxDeflectSpeed, (clear - MathF.Abs(dx)) / timeLeft));
    }

    /// <summary>-1 for the left gate, +1 for the right: the one whose result is bigger for the ball's number now.</summary>
    private float BetterSide()
    {
        var left = _pair!.LeftGate!;
        var right = _pair.RightGate!;
        int score = _player!.CurrentScore;
        long l = ScoreCalculator.Calc(score, left.CalculateType, left.Number);
        long r = ScoreCalculator.Calc(score, right.CalculateType, right.Number);
        return l >= r ? -1f : 1f;
    }
}
