namespace Engine;

/// <summary>What the render system submitted: the last frame's numbers, or totals since it was installed.</summary>
public struct RenderStats
{
    public int Frames;
    public int Views;

    /// <summary>Single mesh draws handed to the backend (one per material of each visible renderer).</summary>
    public int MeshDraws;

    /// <summary>Instanced draw calls, and the instances they drew.</summary>
    public int InstancedDraws;
    public int Instances;

    public int TextDraws;
    public int UIDraws;

    /// <summary>Renderers skipped because their bounds were outside the camera's view.</summary>
    public int Culled;

    /// <summary>Draw calls of every pass (sky, shadow map, colour, scene texts, interface).</summary>
    public int DrawCalls;

    /// <summary>Mesh vertices handed to the vertex stage in the shadow and colour passes.</summary>
    public long Vertices;

    public void Add(in RenderStats o)
    {
        Frames += o.Frames;
        Views += o.Views;
        MeshDraws += o.MeshDraws;
        InstancedDraws += o.InstancedDraws;
        Instances += o.Instances;
        TextDraws += o.TextDraws;
        UIDraws += o.UIDraws;
        Culled += o.Culled;
        DrawCalls += o.DrawCalls;
        Vertices += o.Vertices;
    }
}
