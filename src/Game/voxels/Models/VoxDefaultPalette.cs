using Engine;

namespace MeshVoxelization;

/// <summary>
/// The palette a .vox file uses when it has no RGBA chunk: a 6 x 6 x 6 colour cube (channels stepping
/// down from 0xFF by 0x33, blue fastest, black left out) for indices 1 to 215, then ten-step ramps of red,
/// green, blue and grey over the values the cube skips (0xEE, 0xDD, 0xBB, ..., 0x11).
/// </summary>
public static class VoxDefaultPalette
{
    private static readonly byte[] RampValues = { 0xEE, 0xDD, 0xBB, 0xAA, 0x88, 0x77, 0x55, 0x44, 0x22, 0x11 };

    public static void CopyTo(Color[] palette)
    {
        int i = 1;
        for (int r = 5; r >= 0; r--)
            for (int g = 5; g >= 0; g--)
                for (int b = 5; b >= 0; b--)
                {
                    if (r == 0 && g == 0 && b == 0) continue;
                    palette[i++] = Color.FromBytes((byte)(r * 0x33), (byte)(g * 0x33), (byte)(b * 0x33));
                }
        foreach (var channel in new[] { 0, 1, 2 })
            foreach (var v in RampValues)
                palette[i++] = Color.FromBytes(channel == 0 ? v : (byte)0, channel == 1 ? v : (byte)0, channel == 2 ? v : (byte)0);
        foreach (var v in RampValues) palette[i++] = Color.FromBytes(v, v, v);
    }
}
