/*
 * Lines both sides of a level's track with objects of one kind, all under a single "Scenery" child
 * of the root. Build walks along z in even rows, finds the piece of track at each row and places
 * up to one object or stack beyond, or at, each of its edges. Offsets, sizes, tilts and shades
 * come from Hash of the row and side, so the same pieces and kind give the same surroundings.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What stands around a level's track, so each level has its own surroundings: buoys bobbing in the sea,
/// rocks, stone pillars carrying the track, or ice floes. Placed the same way every time (from the
/// position, not the shared random source, so building a level never changes a seeded run).
/// </summary>
public static class Scenery
{
    /// <summary>
    /// Distance along z between rows. The random shift along z stays below 5, so a row never passes
    /// the next one.
    /// </summary>
    private const float Spacing = 13f;

    private static readonly Color BuoyRed = new(0.95f, 0.25f, 0.22f);
    private static readonly Color BuoyWhite = new(0.98f, 0.97f, 0.94f);
    private static readonly Color Rock = new(0.48f, 0.46f, 0.50f);
    private static readonly Color RockLight = new(0.62f, 0.60f, 0.58f);
    private static readonly Color Stone = new(0.80f, 0.72f, 0.60f);
    private static readonly Color Ice = new(0.90f, 0.97f, 1f);
    private static readonly Color IceBlue = new(0.70f, 0.88f, 0.98f);

    public static void Build(Transform root, IReadOnlyList<TrackLayout.Piece> pieces, string kind, RunnerLook look)
    {
        // Returns before the parent is made. Any other unknown kind leaves an empty parent, as no
        // case matches. Beyond this point the list must hold at least one piece.
        if (kind == "none") return;
        var parent = GameObject.CreateChild("Scenery", root).Transform;
        float start = pieces[0].From, end = pieces[^1].To;
        int n = 0;
        // A track from 0 to 40 gets rows at 6, 19 and 32. The end is tested before the shift along
        // z, so a shifted object may stand slightly past it.
        for (float z = start + 6f; z < end; z += Spacing, n++)
        {
            var piece = PieceAt(pieces, z);
            foreach (float side in new[] { -1f, 1f })
            {
                // Row n takes index 2n on the left and 2n + 1 on the right, so no two objects
                // share an index.
                float jitter = Hash(n * 2 + (side > 0 ? 1 : 0));
                float edge = side < 0 ? piece.Left : piece.Right;
                switch (kind)
                {
                    case "buoys":
                        // Multiplying by side pushes outwards on both sides: with a right edge at
                        // 3 and jitter 0.5, x is 3 + 3 + 2 = 8.
                        var at = new Vector3(edge + side * (3f + 4f * jitter), -1.1f, z + 5f * jitter);
                        look.AddMesh("Buoy", parent, look.Cylinder, at, new Vector3(0.9f, 0.9f, 0.9f), look.SolidOf(BuoyRed));
                        look.AddMesh("Buoy Top", parent, look.Cylinder, at + new Vector3(0f, 0.75f, 0f), new Vector3(0.55f, 0.6f, 0.55f), look.SolidOf(BuoyWhite));
                        break;
                    case "rocks":
                        // Depth shrinks while width and height grow, from 2 x 1.4 x 4 at jitter 0
                        // towards 4.5 x 3.4 x 2.
                        var rock = look.AddBox("Rock", parent, new Vector3(edge + side * (3.5f + 6f * jitter), -1.2f, z + 4f * jitter),
                            new Vector3(2f + 2.5f * jitter, 1.4f + 2f * jitter, 2f + 2f * (1f - jitter)), look.SolidOf(jitter > 0.5f ? Rock : RockLight));
                        rock.Transform.LocalRotation = MathEx.Euler(8f * jitter, 90f * jitter, -6f * jitter);
                        break;
                    case "pillars":
                        // Pillars stand exactly at the edge, without jitter, and an open-edged
                        // piece gets none.
                        if (piece.OpenEdge) break;
                        look.AddMesh("Pillar", parent, look.Cylinder, new Vector3(edge, -4f, z), new Vector3(1.3f, 6f, 1.3f), look.SolidOf(Stone));
                        break;
                    case "ice":
                        var floe = look.AddBox("Ice Floe", parent, new Vector3(edge + side * (3f + 7f * jitter), -1.15f, z + 5f * jitter),
                            new Vector3(2.5f + 3f * jitter, 0.6f, 2f + 2.5f * (1f - jitter)), look.SolidOf(jitter > 0.4f ? Ice : IceBlue));
                        floe.Transform.LocalRotation = MathEx.Euler(0f, 70f * jitter, 0f);
                        break;
                }
            }
        }
    }

    private static TrackLayout.Piece PieceAt(IReadOnlyList<TrackLayout.Piece> pieces, float z)
    {
        // Relies on pieces ordered along z; a z equal to a piece's end belongs to the next piece.
        for (int i = 0; i < pieces.Count; i++)
            if (z < pieces[i].To) return pieces[i];
        return pieces[^1];
    }

    /// <summary>A number in [0, 1) that looks random but is the same for the same index.</summary>
    private static float Hash(int i)
    {
        // The unsigned products wrap around on overflow, which the mixing relies on. Index 0 stays
        // 0 throughout, so the first object on the left has no jitter.
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // Keeps the low 16 bits; the largest result is 65535 / 65536, just under 1.
        return (h & 0xFFFF) / 65536f;
    }
}
