using System.Numerics;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// The "_ColorPalette" property of the playback shader: one component per colour region, each the centre
/// of one of four equal cells of 0..1, selecting one of that region's four colours (256 combinations).
/// </summary>
public static class ColorPalette
{
    public const string PropertyName = "_ColorPalette";

    public static readonly float[] CellCentres = { 0.125f, 0.375f, 0.625f, 0.875f };

    /// <summary>Four independent picks: 0.125 + 0.25 × k, k a random whole number in 0 to 3.</summary>
    public static Vector4 Random()
    {
        float k1 = 0.125f + 0.25f * GameRandom.Range(0, 4);
        float k2 = 0.125f + 0.25f * GameRandom.Range(0, 4);
        float k3 = 0.125f + 0.25f * GameRandom.Range(0, 4);
        float k4 = 0.125f + 0.25f * GameRandom.Range(0, 4);
        return new Vector4(k1, k2, k3, k4);
    }
}
