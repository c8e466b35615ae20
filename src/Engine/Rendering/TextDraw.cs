using System.Numerics;

namespace Engine;

/// <summary>
/// A line of text in the scene. <see cref="World"/> maps text space (x right, y up, one unit per em,
/// origin at the alignment point of the line's middle) to the world.
/// </summary>
public readonly struct TextDraw
{
    public string Text { get; init; }
    public Matrix4x4 World { get; init; }
    public Color Color { get; init; }
    public Color OutlineColor { get; init; }

    /// <summary>Outline thickness as a fraction of the em (0 for none).</summary>
    public float OutlineWidth { get; init; }
    public TextAlignment Alignment { get; init; }
    public float Depth { get; init; }

    /// <summary>Drawn after every other label with the depth test off.</summary>
    public bool OnTop { get; init; }
}
