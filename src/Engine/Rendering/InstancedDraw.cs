namespace Engine;

/// <summary>One mesh drawn at many matrices in one call; the matrices, colours and data are a range of the queue's instance buffers.</summary>
public readonly struct InstancedDraw
{
    public Mesh Mesh { get; init; }
    public Material Material { get; init; }
    public MaterialPropertyBlock? Block { get; init; }
    public int First { get; init; }
    public int Count { get; init; }
    public bool CastShadows { get; init; }

    /// <summary>False for draws that only cast shadows.</summary>
    public bool Visible { get; init; }
    public bool ReceiveShadows { get; init; }
}
