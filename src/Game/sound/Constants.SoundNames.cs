namespace Game;

public static partial class Constants
{
    /// <summary>The sounds the game asks the <see cref="SoundWrapper"/> for.</summary>
    public enum SoundNames
    {
        Hit = 0,
        LevelComplete = 1,
    }
}
