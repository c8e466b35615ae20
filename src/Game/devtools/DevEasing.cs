namespace Brindle;

/// <summary>The developer tools' two easings, over progress 0..1 (limited to it).</summary>
public static class DevEasing
{
    private const float Overshoot = 1.70158f;

    /// <summary>Slows into the end, past it by about a tenth and back: the developer panel's pop.</summary>
    public static float OutBack(float t)
    {
        float u = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + u * u * ((Overshoot + 1f) * u + Overshoot);
    }

    /// <summary>Starts and ends at rest, fastest in the middle, symmetric about it: the free camera's speed ramp.</summary>
    public static float InOutCubic(float t)
    {
        float v = Math.Clamp(t, 0f, 1f);
        if (v < 0.5f) return 4f * v * v * v;
        float u = 2f - 2f * v;
        return 1f - u * u * u * 0.5f;
    }
}
