using Engine;

namespace Game;

/// <summary>
/// Plays carelessly: every so often it picks a new place across the track at random, sometimes a little past
/// its edge, and heads there whatever the gates say. Its own seeded random source leaves the game's untouched.
/// </summary>
public sealed class CarelessSteerer : RunnerBotBase
{
    private readonly RandomSource _random;
    private float _target;
    private float _nextChoice;

    public CarelessSteerer(int seed) => _random = new RandomSource(seed);

    protected override void OnLevelChanged() => _nextChoice = 0f;

    protected override float ChooseTarget(Player player)
    {
        if (Time.GameTime >= _nextChoice)
        {
            var piece = Layout!.PieceAt(player.Body!.Transform.Position.Z);
            _target = piece.X + _random.Range(-0.6f, 0.6f) * piece.Width;
            _nextChoice = Time.GameTime + _random.Range(0.4f, 1.4f);
        }
        return _target;
    }
}
