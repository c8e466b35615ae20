/*
 * Lays out text as glyph quads on the CPU and draws them together. Clear starts a batch, Add
 * appends the quads of one text, and Draw uploads the whole batch and issues the call. The vertex
 * array and the GPU buffers grow separately: the first in AddQuad, the second in Allocate, which
 * Draw calls when the batch outgrows them. Draw does not empty the batch, so without Clear the
 * next Add continues it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Glyph quads of any number of texts in one vertex buffer, drawn in one call with the Text shader
/// (the caller binds the program, the matrices and the atlas). Buffers grow as needed and are reused.
/// </summary>
internal sealed unsafe class TextBatch
{
    private const float LineSpacing = 1.25f;
    /// <summary>
    /// Indices are 16-bit, which limits the vertices: 16383 quads use 65532 of them, so the highest
    /// index is 65531.
    /// </summary>
    private const int MaxQuads = 65536 / 4 - 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TextVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Fill;
        public Vector4 Outline;
        public Vector4 Reach;
    }

    private TextVertex[] _vertices = new TextVertex[4 * 256];
    private int _quads;
    private uint _vao, _vbo, _ebo;
    /// <summary>
    /// Quads the GPU buffers can hold, which may differ from the room in _vertices.
    /// </summary>
    private int _capacity;

    public void Clear() => _quads = 0;

    /// <summary>Adds <paramref name="text"/> (lines split at '\n', the block centred on y = 0) carried by <paramref name="toSpace"/>.</summary>
    public void Add(FontAtlas font, string text, in Matrix4x4 toSpace, Color fill, Color outline, float outlineWidth, TextAlignment alignment)
    {
        var fillV = fill.ToVector4();
        var outlineV = outline.ToVector4();
        var reach = new Vector4(outlineWidth > 0f ? FontAtlas.OutlineReach(outlineWidth) : 0f, 0, 0, 0);
        var span = text.AsSpan();
        int lines = span.Count('\n') + 1;
        // Height of the first line, chosen so the lines spread evenly around 0: three lines sit at
        // 1.25, 0 and -1.25.
        float y = (lines - 1) * LineSpacing * 0.5f;
        while (true)
        {
            int end = span.IndexOf('\n');
            var line = end < 0 ? span : span[..end];
            float width = font.MeasureLine(line);
            float x = alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -width, _ => -width * 0.5f };
            foreach (char c in line)
            {
                var g = font.For(c);
                // Glyphs that are not visible, such as those with nothing to draw, add no quad but
                // still advance x. Quads past the limit are dropped.
                if (g.Visible && _quads < MaxQuads) AddQuad(g, x, y, toSpace, fillV, outlineV, reach);
                x += g.Advance;
            }
            if (end < 0) break;
            span = span[(end + 1)..];
            y -= LineSpacing;
        }
    }

    private void AddQuad(in FontAtlas.Glyph g, float x, float y, Matrix4x4 m, Vector4 fill, Vector4 outline, Vector4 reach)
    {
        int i = _quads * 4;
        // One doubling is enough, since a quad adds four vertices and the array length is always a
        // multiple of four.
        if (i + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[i] = Vertex(x + g.X0, y + g.Y0, g.U0, g.V0);
        _vertices[i + 1] = Vertex(x + g.X1, y + g.Y0, g.U1, g.V0);
        _vertices[i + 2] = Vertex(x + g.X1, y + g.Y1, g.U1, g.V1);
        _vertices[i + 3] = Vertex(x + g.X0, y + g.Y1, g.U0, g.V1);
        _quads++;

        TextVertex Vertex(float px, float py, float u, float v) => new()
        {
            Position = Vector3.Transform(new Vector3(px, py, 0f), m),
            Uv = new Vector2(u, v),
            Fill = fill,
            Outline = outline,
            Reach = reach,
        };
    }

    public void Draw()
    {
        if (_quads == 0) return;
        // At least doubling the capacity keeps reallocation rare: with room for 100 quads, a batch
        // of 101 allocates 200. Add never exceeds MaxQuads, so the cap still fits the batch.
        if (_quads > _capacity) Allocate(Math.Min(MaxQuads, Math.Max(_quads, _capacity * 2)));
        Rlgl.EnableVertexArray(_vao);
        fixed (TextVertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, _quads * 4 * sizeof(TextVertex), 0);
        Rlgl.DrawVertexArrayElements(0, _quads * 6, null);
        Rlgl.DisableVertexArray();
    }

    private void Allocate(int quads)
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(_vao);
        }
        _capacity = quads;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * sizeof(TextVertex), true);
        // The offsets below must follow the field order of TextVertex: sizes 12, 8, 16, 16 and 16
        // bytes give offsets 0, 12, 20, 36 and 52, and a stride of 68. Outline travels in Uv2 and
        // Reach in Uv3.
        int stride = sizeof(TextVertex);
        Rlgl.SetVertexAttribute(VertexLocation.Position, 3, VertexLocation.GlFloat, false, stride, 0);
        Rlgl.SetVertexAttribute(VertexLocation.Uv0, 2, VertexLocation.GlFloat, false, stride, 12);
        Rlgl.SetVertexAttribute(VertexLocation.Color, 4, VertexLocation.GlFloat, false, stride, 20);
        Rlgl.SetVertexAttribute(VertexLocation.Uv2, 4, VertexLocation.GlFloat, false, stride, 36);
        Rlgl.SetVertexAttribute(VertexLocation.Uv3, 4, VertexLocation.GlFloat, false, stride, 52);
        foreach (var loc in new[] { VertexLocation.Position, VertexLocation.Uv0, VertexLocation.Color, VertexLocation.Uv2, VertexLocation.Uv3 })
            Rlgl.EnableVertexAttribute(loc);
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Two triangles share the diagonal from corner 0 to corner 2; quad 1 gets 4, 5, 6 and
            // 4, 6, 7. The pattern never changes, so the indices are uploaded once per allocation.
            int v = q * 4, k = q * 6;
            indices[k] = (ushort)v;
            indices[k + 1] = (ushort)(v + 1);
            indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v;
            indices[k + 4] = (ushort)(v + 2);
            indices[k + 5] = (ushort)(v + 3);
        }
        // The vertex array must still be bound here, because it records the element buffer that
        // Draw later relies on.
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }
}
