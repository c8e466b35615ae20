/*
 * Draws labels in the 3D view and single UI texts through one shared batch, _text. BeginText binds
 * the program, matrices and font texture and empties the batch; the callers then choose the depth
 * state, add their texts and draw. It returns null when the font or program is unavailable, and
 * the callers then draw nothing. DrawTexts leaves its GL state for RenderView to restore, whereas
 * DrawUIText restores it itself.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

// Text in the scene and in the UI, from the signed-distance font atlas.
public sealed partial class RaylibBackend
{
    private readonly TextBatch _text = new();
    private FontAtlas? _font;
    /// <summary>
    /// Remembers a failed load, so later reads of Font return null without trying again.
    /// </summary>
    private bool _fontFailed;

    private FontAtlas? Font
    {
        get
        {
            if (_font is null && !_fontFailed)
            {
                _font = FontAtlas.Load();
                _fontFailed = _font is null;
            }
            return _font;
        }
    }

    private GpuProgram? BeginText(in Matrix4x4 view, in Matrix4x4 projection)
    {
        var font = Font;
        var program = ProgramFor(Shader.Find("Text"));
        if (font is null || program is null) return null;
        Rlgl.EnableShader(program.Id);
        _current = program;
        GpuProgram.SetMatrix(program.View, view);
        GpuProgram.SetMatrix(program.Projection, projection);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(font.Texture);
        Cull(-2);
        // Unit 0 now holds the font atlas, so the next Prepare must send its material's properties
        // and textures again.
        _lastMaterial = null;
        Rlgl.EnableColorBlend();
        _text.Clear();
        return program;
    }

    /// <summary>
    /// Every label of the view, farthest first, in two draws: the depth-tested ones (depth not written),
    /// then those drawn on top of everything.
    /// </summary>
    private void DrawTexts(in RenderView view, RenderQueue queue)
    {
        if (queue.Texts.Length == 0 || BeginText(view.View, view.Projection) is null) return;
        ResetInstanceDefaults();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        bool anyOnTop = false;
        foreach (ref readonly var t in queue.Texts)
        {
            anyOnTop |= t.OnTop;
            if (!t.OnTop) _text.Add(_font!, t.Text, t.World, t.Color, t.OutlineColor, t.OutlineWidth, t.Alignment);
        }
        _text.Draw();
        if (!anyOnTop) return;
        // Empties the batch so the second draw holds only the on-top labels.
        _text.Clear();
        Rlgl.DisableDepthTest();
        foreach (ref readonly var t in queue.Texts)
            if (t.OnTop) _text.Add(_font!, t.Text, t.World, t.Color, t.OutlineColor, t.OutlineWidth, t.Alignment);
        _text.Draw();
    }

    /// <summary>One UI text, drawn at once between raylib's batched rectangles (which are flushed first to keep the order).</summary>
    private void DrawUIText(in UIDraw d, int width, int height)
    {
        if (string.IsNullOrEmpty(d.Text) || d.FontSize <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        // Moves the origin from the window's bottom left corner to its centre, matching the half
        // sizes given to the projection: at 800x600, (0, 0) becomes (-400, -300).
        var view = Matrix4x4.CreateTranslation(-width * 0.5f, -height * 0.5f, 0f);
        var projection = CameraMath.Orthographic(width * 0.5f, height * 0.5f, -1f, 1f);
        if (BeginText(view, projection) is null) return;
        Rlgl.DisableDepthTest();
        // The anchor follows the alignment: for X 100 and width 200 it is 100 for left, 300 for
        // right and 200 otherwise.
        float x = d.Alignment switch { TextAlignment.Left => d.Rect.X, TextAlignment.Right => d.Rect.X + d.Rect.Width, _ => d.Rect.Center.X };
        // Row-vector order: scale first, then move. At font size 24, one text unit spans 24 pixels
        // from the anchor.
        var toPixels = Matrix4x4.CreateScale(d.FontSize, d.FontSize, 1f) * Matrix4x4.CreateTranslation(x, d.Rect.Center.Y, 0f);
        _text.Add(_font!, d.Text, toPixels, d.Color, d.OutlineColor, d.OutlineWidth, d.Alignment);
        _text.Draw();
        // Resets the shader, culling and cached draw state before raylib's next batched shapes.
        RestoreState();
    }
}
