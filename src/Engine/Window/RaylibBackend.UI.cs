using System.Numerics;
using Raylib_cs;

namespace Engine;

// The screen-space pass: raylib's 2D batch in window pixels (origin top left, y down).
public sealed partial class RaylibBackend
{
    public void RenderUI(UIQueue queue, int width, int height)
    {
        // The size the elements were laid out in.
        float screenHeight = height;
        foreach (ref readonly var d in queue.Draws)
        {
            var r = new Rectangle(d.Rect.X, screenHeight - d.Rect.Y - d.Rect.Height, d.Rect.Width, d.Rect.Height);
            var color = ToRaylib(d.Color);
            switch (d.Kind)
            {
                case UIDrawKind.Rect when d.CornerRadius > 0f:
                    float roundness = MathF.Min(1f, 2f * d.CornerRadius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
                    Raylib.DrawRectangleRounded(r, roundness, 12, color);
                    break;
                case UIDrawKind.Rect:
                    Raylib.DrawRectangleRec(r, color);
                    break;
                case UIDrawKind.Texture when d.Texture is { } t:
                    var texture = new Raylib_cs.Texture2D { Id = _textures.Id(t), Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    // Our textures store the bottom row first; a negative source height draws them upright.
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, t.Width, -t.Height), r, Vector2.Zero, 0f, color);
                    break;
                case UIDrawKind.Text:
                    DrawUIText(d, width, height);
                    break;
            }
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
