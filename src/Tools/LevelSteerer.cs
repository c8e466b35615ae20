using Engine;
using Game;

namespace Tools;

/// <summary>Who plays a level in the lab: the autoplay bot, a careless player, or one choosing gates by coin toss.</summary>
public enum LevelSteerer
{
    Bot,
    Careless,
    Random,
}

public static class LevelSteerers
{
    public static IInputSource Create(LevelSteerer steerer, int seed) => steerer switch
    {
        LevelSteerer.Careless => new CarelessSteerer(seed),
        LevelSteerer.Random => new RandomSteerer(seed),
        _ => new AutoplayBot(),
    };
}
