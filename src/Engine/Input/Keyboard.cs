namespace Engine;

/// <summary>
/// Keys of the current world's window. Separate from the pointer source, so keys still work while a
/// script or a bot steers; without a window no key is ever pressed.
/// </summary>
public static class Keyboard
{
    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => World.Current.Input.KeyWentDown?.Invoke(key) ?? false;
}
