using Engine;

namespace Game;

/// <summary>
/// Plays by coin toss: heads for a gate of each pair picked at random (a side without a gate keeps to the
/// track there), and keeps safely on the track otherwise, so that it fails by its choices and not by falling.
/// Its own seeded random source leaves the game's untouched.
/// </summary>
public sealed class RandomSteerer : RunnerBotBase
{
    private readonly RandomSource _random;
    private GateManager? _pair;
    private float _target;

    public RandomSteerer(int seed) => _random = new RandomSource(seed);

    protected override void OnLevelChanged() => _pair = null;

    protected override float ChooseTarget(Player player)
    {
        var ball = player.Body!.Transform.Position;
        var (min, max) = SafeRange(player, ball.Z);
        var pair = NextPair(ball.Z);
        if (pair is null) return (min + max) * 0.5f;
        if (!ReferenceEquals(pair, _pair))
        {
            _pair = pair;
            var gate = _random.Range(0, 2) == 0 ? pair.LeftGate : pair.RightGate;
            _target = gate!.Transform.Position.X;
        }
        return Math.Clamp(_target, min, max);
    }
}
