using Engine;
using Utilities;

namespace Game;

/// <summary>Keeps the level list and the current index, and builds the current level under the level root.</summary>
public sealed class LevelManager : Behaviour
{
    public const string LevelResourcePrefix = "Levels/";

    private Transform? _levelRoot;
    private LevelListScriptableObject? _levelList;
    private bool _enabledDebugLevel;
    private int _debugInitialLevelIndex;
    private LevelBase? _currentLevel;
    private int _currentLevelIndex;

    public LevelBase? CurrentLevel => _currentLevel;
    public int CurrentLevelIndex => _currentLevelIndex;

    internal Transform? LevelRoot => _levelRoot;
    internal LevelListScriptableObject? LevelList => _levelList;

    /// <summary>With the debug level enabled every load starts at the debug index instead of the saved one.</summary>
    internal void Configure(Transform levelRoot, LevelListScriptableObject levelList, bool enabledDebugLevel, int debugInitialLevelIndex)
    {
        (_levelRoot, _levelList) = (levelRoot, levelList);
        (_enabledDebugLevel, _debugInitialLevelIndex) = (enabledDebugLevel, debugInitialLevelIndex);
    }

    internal int LevelCount => _levelList?.Levels.Count ?? 0;

    /// <summary>Replaces the current level with a fresh instance of the template for the current index.</summary>
    public void LoadLevel()
    {
        if (_levelRoot != null)
        {
            // At once, so that nothing of the old level is stepped or found by tag after this.
            GameObjectUtilities.DestroyChildren(_levelRoot.GameObject, immediate: true);
        }
        _currentLevel = null;
        Log.Info($"[LevelManger] LoadLevel - level index: {_currentLevelIndex}, level count: {LevelCount}");
        if (_currentLevelIndex < 0 || _currentLevelIndex >= LevelCount)
        {
            Log.Error($"[LevelManger] LoadLevel - no level at index {_currentLevelIndex} of a list of {LevelCount}");
            return;
        }
        var entry = _levelList!.Levels[_currentLevelIndex];
        string path = LevelResourcePrefix + entry.Name;
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Log.Error($"[LevelManger] LoadLevel - no level template at {path}");
            return;
        }
        var instance = Instantiate(template, _levelRoot);
        _currentLevel = instance.GetComponent<LevelBase>();
        if (_currentLevel == null) Log.Error($"[LevelManger] LoadLevel - the template at {path} has no level component");
        Log.Info($"[LevelManger] LoadLevel - current level obj name: {instance.Name}");
    }

    /// <summary>Moves on to the next level; after the last comes the first.</summary>
    public void NextLevel()
    {
        int count = LevelCount;
        _currentLevelIndex = count > 0 ? (_currentLevelIndex + 1) % count : 0;
        Log.Info($"[LevelManger] NextLevel - level index: {_currentLevelIndex}, level count: {count}");
    }

    public void SetLevelIndex(int levelIndex) => _currentLevelIndex = levelIndex;

    /// <summary>
    /// The index to start from for a stored one: the debug level when that development setting is on, and the
    /// first level (with a warning) when the index is outside the list, for example after the list got shorter.
    /// </summary>
    public int GetInitialLevelIndex(int index)
    {
#if DEBUG
        if (_enabledDebugLevel) index = _debugInitialLevelIndex;
#endif
        int count = LevelCount;
        if (index >= 0 && index < count) return index;
        Log.Warning($"[LevelManger] GetInitialLevelIndex - level index {index} is outside the level list (level count: {count}); starting from the first level");
        return 0;
    }
}
