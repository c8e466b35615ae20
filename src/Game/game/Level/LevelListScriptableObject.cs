using Engine;

namespace Game;

/// <summary>The levels in playing order; only each entry's name is used, to load "Levels/" + name.</summary>
public sealed class LevelListScriptableObject : Asset
{
    public List<LevelBase> Levels = new();
}
