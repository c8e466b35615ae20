using System.Numerics;

namespace Engine;

/// <summary>
/// Text in the scene (the ball's number, the gates' signs) in the shipped bold font with an outline,
/// centred on the object's position. <see cref="FontSize"/> is the em height in world units, times the
/// object's scale. A billboard label turns to face the camera; otherwise it faces the object's -z (so a
/// camera looking along +z reads it). Depth tested (unless <see cref="OnTop"/>), drawn after the opaque scene. Disabling it hides it.
/// </summary>
public sealed class TextLabel : Renderer
{
    public TextLabel() => ShadowCasting = ShadowCastingMode.Off;

    public string Text { get; set; } = "";

    /// <summary>Em height in world units before the object's scale.</summary>
    public float FontSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = new(0.08f, 0.09f, 0.14f);

    /// <summary>Outline thickness as a fraction of the em, up to 0.125 (0: none).</summary>
    public float OutlineWidth { get; set; } = 0.1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Billboard { get; set; } = true;

    /// <summary>Drawn over the whole scene instead of depth tested (a label that must always read, like the ball's number).</summary>
    public bool OnTop { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale * FontSize;
            float width = MathF.Max(1, Text.Length) * 0.7f * MathF.Abs(s.X);
            float size = MathF.Max(width, MathF.Abs(s.Y));
            return new Bounds(Transform.Position, new Vector3(size, size, size));
        }
    }

    internal override void Collect(RenderCollector collector)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var bounds = Bounds;
        if (!collector.Frustum.Intersects(bounds))
        {
            collector.Culled++;
            return;
        }
        if (collector.Counting)
        {
            collector.Queue.AddText(new TextDraw { Text = Text });
            return;
        }
        var scale = Transform.LossyScale * FontSize;
        var rotation = Billboard ? collector.Billboard : Transform.Rotation;
        var world = Matrix4x4.CreateScale(scale.X, scale.Y, 1f) * Matrix4x4.CreateFromQuaternion(rotation) *
                    Matrix4x4.CreateTranslation(Transform.Position);
        collector.Queue.AddText(new TextDraw
        {
            Text = Text, World = world, Color = Color, OutlineColor = OutlineColor,
            OutlineWidth = OutlineWidth, Alignment = Alignment, Depth = collector.DepthOf(Transform.Position), OnTop = OnTop,
        });
    }
}
