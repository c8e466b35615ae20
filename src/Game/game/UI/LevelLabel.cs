/*
 * Polls the level manager every frame and rewrites the text only when the index has changed;
 * Configure must run before the first Update.
 */
using Engine;

namespace Game;

/// <summary>Shows "LEVEL N" for the level being played (counting from 1).</summary>
public sealed class LevelLabel : Behaviour
{
    private LevelManager? _levelManager;
    private UIText? _text;
    /// <summary>
    /// Matches no real index, so the first level, index 0, is also written, as "LEVEL 1".
    /// </summary>
    private int _shownIndex = -1;

    internal void Configure(LevelManager levelManager, UIText text)
    {
        _levelManager = levelManager;
        _text = text;
    }

    protected override void Update()
    {
        int index = _levelManager!.CurrentLevelIndex;
        if (index == _shownIndex) return;
        _shownIndex = index;
        _text!.Text = "LEVEL " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
