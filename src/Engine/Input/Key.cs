namespace Engine;

/// <summary>Keyboard keys the program reacts to (the values are the window library's key codes).</summary>
public enum Key
{
    F1 = 290, F2 = 291, F3 = 292, F4 = 293, F5 = 294, F6 = 295,
    F7 = 296, F8 = 297, F9 = 298, F10 = 299, F11 = 300, F12 = 301,
}
