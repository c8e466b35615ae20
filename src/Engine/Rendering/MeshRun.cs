namespace Engine;

/// <summary>
/// Opaque draws next to each other in the queue that share mesh, material, property block and switches.
/// A run of more than one goes out as one instanced call, its matrices a range of the queue's instance buffers.
/// </summary>
public readonly struct MeshRun
{
    /// <summary>Index of the run's first draw in <see cref="RenderQueue.Opaque"/>.</summary>
    public int Start { get; init; }
    public int Count { get; init; }

    /// <summary>Where the run's matrices start in the instance buffers; -1 when its draws go out one by one.</summary>
    public int FirstInstance { get; init; }

    public bool Instanced => FirstInstance >= 0;

    /// <summary>The smallest <see cref="MeshDraw.Nearest"/> of the run's draws.</summary>
    public float Nearest { get; init; }
}
