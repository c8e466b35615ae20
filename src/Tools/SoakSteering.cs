using Engine;
using Game;

namespace Tools;

/// <summary>
/// The soak's player: each new level is played by the autoplay bot or, for a seeded share of levels, by the
/// careless steerer, so that levels are cleared, failed and fallen off (restarted) in a reproducible mix.
/// </summary>
public sealed class SoakSteering : IInputSource
{
    private readonly Random _random;
    private readonly double _carelessShare;
    private LevelManager? _levelManager;
    private LevelBase? _level;
    private IInputSource _player = new AutoplayBot();

    public SoakSteering(int seed, double carelessShare)
    {
        _random = new Random(seed);
        _carelessShare = carelessShare;
    }

    public void Poll(int frame, ref PointerSample sample)
    {
        if (_levelManager == null) _levelManager = World.Current.FindObjectOfType<LevelManager>();
        var level = _levelManager?.CurrentLevel;
        if (!ReferenceEquals(level, _level))
        {
            // A new player for each level: one left idle would hold on to the level it last played.
            _level = level;
            _player = _random.NextDouble() < _carelessShare ? new CarelessSteerer(_random.Next()) : new AutoplayBot();
        }
        _player.Poll(frame, ref sample);
    }
}
