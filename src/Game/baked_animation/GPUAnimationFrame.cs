namespace GPUAnimationBaker;

/// <summary>One entry of the baked animation table: a clip's name and how many frames were baked for it.</summary>
public sealed class GPUAnimationFrame
{
    public string AnimationName;
    public int Frames;

    public GPUAnimationFrame(string animationName, int frames)
    {
        AnimationName = animationName;
        Frames = frames;
    }

    /// <summary>
    /// The first global frame of the entry at <paramref name="index"/>: the frames of every entry before it,
    /// summed in table order (0 for the first entry and for an entry not in the table, index -1).
    /// </summary>
    public static int InitialFrame(IReadOnlyList<GPUAnimationFrame> table, int index)
    {
        int sum = 0;
        for (int i = 0; i < index; i++) sum += table[i]?.Frames ?? 0;
        return sum;
    }
}
