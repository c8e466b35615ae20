using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The UI pass of one frame in drawing order (later entries on top); reused between frames.</summary>
public sealed class UIQueue
{
    private readonly List<UIDraw> _draws = new();

    public ReadOnlySpan<UIDraw> Draws => CollectionsMarshal.AsSpan(_draws);

    internal void Add(in UIDraw draw) => _draws.Add(draw);

    internal void Clear() => _draws.Clear();
}
