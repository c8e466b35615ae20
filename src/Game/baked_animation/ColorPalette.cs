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

    /// <summary>Four independent picks among the cell centres.</summary>
    public static Vector4 Random()
    {
        float k1 = CellCentres[GameRandom.Range(0, 4)];
        float k2 = CellCentres[GameRandom.Range(0, 4)];
        float k3 = CellCentres[GameRandom.Range(0, 4)];
        float k4 = CellCentres[GameRandom.Range(0, 4)];
        return new Vector4(k1, k2, k3, k4);
    }
}
