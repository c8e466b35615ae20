using Engine;
using Game;

namespace Brindle;

/// <summary>
/// Puts the developer tools into the runner, in every build: the player's input goes through a
/// <see cref="DeveloperInput"/> (so the bot can take over), and the secret tap code opens the
/// <see cref="DeveloperPanel"/>. The code uses the bottom corners, where the game has no buttons, and is
/// quick taps that do not move, which do not steer.
/// </summary>
public static class DeveloperTools
{
    /// <summary>Bottom left twice, bottom right twice, bottom left.</summary>
    public static readonly int[] Code = [6, 6, 8, 8, 6];

    /// <summary>Longest pause between two taps of the code, in seconds.</summary>
    public const float CodeTimeout = 1f;

    /// <summary>Installs the tools for the game under <paramref name="main"/> in the current world, whose input source must be set already.</summary>
    public static DeveloperPanel AttachTo(Main main)
    {
        var world = World.Current;
        var input = new DeveloperInput(world.Input.Source);
        world.Input.Source = input;
        var root = new GameObject("Developer Tools");
        var watcher = root.AddComponent<TapCodeWatcher>();
        watcher.Configure(input, new TapCode(Code, CodeTimeout));
        var panel = DeveloperPanel.Create(root.Transform, main, input);
        watcher.OnCode.AddListener(panel.Toggle);
        return panel;
    }
}
