using Engine;

namespace Game;

/// <summary>A level's colours around its track: the sea's and the sky's, top and horizon.</summary>
public readonly record struct LevelSurroundings(Color Sea, Color SkyTop, Color SkyHorizon);
