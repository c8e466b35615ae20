using System.Collections;

namespace GPUAnimationBaker;

/// <summary>Holds one stepped sequence so that tooling can advance it by hand, outside a world's sequence scheduler.</summary>
public sealed class EditorCoroutine
{
    public readonly IEnumerator routine;

    public EditorCoroutine(IEnumerator routine) => this.routine = routine;

    /// <summary>Runs the sequence to its next wait; false once it has ended.</summary>
    public bool MoveNext() => routine.MoveNext();
}
