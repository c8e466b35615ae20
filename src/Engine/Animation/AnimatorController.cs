namespace Engine;

/// <summary>The states an <see cref="Animator"/> can play: one per clip, named like the clip.</summary>
public sealed class AnimatorController : Asset
{
    public AnimatorController(string name, params AnimationClip[] clips)
    {
        Name = name;
        AnimationClips = clips;
    }

    /// <summary>The clips in state order.</summary>
    public AnimationClip[] AnimationClips { get; }

    /// <summary>The clip of the state named <paramref name="stateName"/>, or null.</summary>
    public AnimationClip? FindClip(string stateName)
    {
        foreach (var c in AnimationClips)
            if (c.Name == stateName) return c;
        return null;
    }
}
