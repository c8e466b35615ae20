/*
 * Turns three character grids into small textures, one per facial expression. Default, Damaged and
 * Dead each pass their grid to Draw, which maps characters to colours pixel by pixel. Each call
 * builds a new texture, so a caller that needs one repeatedly should keep it.
 */
using Engine;

namespace MeshVoxelization;

/// <summary>
/// The head blocks' faces, drawn by code as 16 x 16 pixel art: bold dark features with white eye
/// highlights on a clear background, so the head's own colour shows around them.
/// </summary>
public static class FacialExpressionTextures
{
    /// <summary>
    /// Width and height of each texture, and also the least number of rows and characters per row a
    /// grid must have; a shorter one makes Draw index out of range.
    /// </summary>
    public const int Size = 16;

    // Rows from the top; '#' dark, 'o' white, 'r' red, '.' clear.
    private static readonly string[] DefaultFace =
    {
        "................",
        "................",
        "..####....####..",
        "...###....###...",
        "................",
        "..oo##....##oo..",
        "..o###....###o..",
        "..####....####..",
        "...##......##...",
        "................",
        "................",
        "..############..",
        "..#o#o#o#o#o##..",
        "...##########...",
        "................",
        "................",
    };

    /// <summary>
    /// Eyes squeezed into a facing &gt; and &lt;, over an open mouth, the only one of the three
    /// grids that uses red.
    /// </summary>
    private static readonly string[] DamagedFace =
    {
        "................",
        "................",
        "..##........##..",
        "...###....###...",
        "................",
        "..##........##..",
        "....##....##....",
        "......#..#......",
        "....##....##....",
        "..##........##..",
        "................",
        "....########....",
        "...#rrrrrrrr#...",
        "..#rrrrrrrrrr#..",
        "...##########...",
        "................",
    };

    /// <summary>
    /// Two crosses for eyes, drawn in dark pixels alone without white highlights.
    /// </summary>
    private static readonly string[] DeadFace =
    {
        "................",
        "................",
        "................",
        "..##..##..##..##",
        "...####....####.",
        "....##......##..",
        "...####....####.",
        "..##..##..##..##",
        "................",
        "................",
        "................",
        "...##########...",
        "...#........#...",
        "................",
        "................",
        "................",
    };

    public static Texture2D Default() => Draw("FaceDefault", DefaultFace);
    public static Texture2D Damaged() => Draw("FaceDamaged", DamagedFace);
    public static Texture2D Dead() => Draw("FaceDead", DeadFace);

    private static Texture2D Draw(string name, string[] rows)
    {
        // Point filtering keeps the pixel edges hard when the face is seen larger than 16 pixels;
        // smoothing would blur the features.
        var texture = new Texture2D(Size, Size) { Name = name, FilterMode = FilterMode.Point };
        for (int row = 0; row < Size; row++)
            for (int x = 0; x < Size; x++)
            {
                // Any character without its own case becomes clear, so a mistyped one leaves a
                // hole instead of raising an error.
                var c = rows[row][x] switch
                {
                    '#' => Color.FromHex("#1E1430"),
                    'o' => Color.White,
                    'r' => Color.FromHex("#C7283A"),
                    _ => Color.Clear,
                };
                // Texture rows count from the bottom.
                texture.SetPixel(x, Size - 1 - row, c);
            }
        // SetPixel only changes the pixel data held on the CPU side; Apply makes the finished
        // image available for rendering.
        texture.Apply();
        return texture;
    }
}
