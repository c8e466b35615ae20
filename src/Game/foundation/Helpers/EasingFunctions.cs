/*
 * Quadratic easing over 0 to 1, with the input clamped first.
 */
using Engine;

namespace Utilities;

public static class EasingFunctions
{
    public static float EaseInQuad(float v)
    {
        float w = MathEx.Clamp01(v);
        return w * w;
    }

    public static float EaseOutQuad(float v)
    {
        float w = MathEx.Clamp01(v);
        // An input of 0.5 gives 0.5 * 1.5 = 0.75, where EaseInQuad gives 0.25.
        return MathEx.Clamp01(w * (2f - w));
    }
}
