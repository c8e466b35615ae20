namespace Game;

/// <summary>Enumerations shared across the game and its libraries: gate operations, colourings, weapons and sound names.</summary>
public static class Constants
{
    public enum CalculateType
    {
        Add = 0,
        Subtract = 1,
        Multiply = 2,
        Divide = 3,
    }

    public enum CharacterColorings
    {
        Purple = 0,
        Red = 1,
        Blue = 2,
        Green = 3,
        Yellow = 4,
    }

    public enum WeaponTypes
    {
        None = 0,
        Naked = 1,
        Sword = 2,
        Shield = 3,
        NeedleShield = 4,
    }

    /// <summary>The sounds the game plays by name (the keys of the sound wrapper's entries).</summary>
    public enum SoundNames
    {
        Hit = 0,
        LevelComplete = 1,
    }
}
