namespace Engine;

/// <summary>What the player hears: one overall volume applied after every source is mixed.</summary>
public static class AudioListener
{
    private static volatile float s_volume = 1f;

    /// <summary>0 (silent) to 1 (full).</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = Math.Clamp(value, 0f, 1f);
    }
}
