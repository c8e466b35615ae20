using Engine;
using Game;

namespace App;

/// <summary>
/// The soak's player: each new level is played by the autoplay bot or, for a seeded share of levels, by the
/// careless steerer, so that levels are cleared, failed and fallen off (restarted) in a reproducible mix.
/// </summary>
public sealed class SoakSteering : IInputSource
{
    private readonly AutoplayBot _bot = new();
    private readonly CarelessSteerer _careless;
    private readonly Random _random;
    private readonly double _carelessShare;
    private LevelManager? _levelManager;
    private LevelBase? _level;
    private bool _playsCarelessly;

    public SoakSteering(int seed, double carelessShare)
    {
        _careless = new CarelessSteerer(seed);
        _random = new Random(seed);
        _carelessShare = carelessShare;
    }

    public void Poll(int frame, ref PointerSample sample)
    {
        if (_levelManager == null) _levelManager = World.Current.FindObjectOfType<LevelManager>();
        var level = _levelManager?.CurrentLevel;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _playsCarelessly = _random.NextDouble() < _carelessShare;
        }
        if (_playsCarelessly) _careless.Poll(frame, ref sample);
        else _bot.Poll(frame, ref sample);
    }
}
