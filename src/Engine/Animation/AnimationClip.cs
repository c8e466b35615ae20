namespace Engine;

/// <summary>
/// A keyframed animation of a transform hierarchy: per-bone position, rotation and scale curves over
/// <see cref="Length"/> seconds. A looping clip wraps its time; a clip that does not loop holds its ends.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<BoneCurve> _curves = new();

    public AnimationClip(string name, float length, float frameRate = 30f, bool isLooping = true)
    {
        Name = name;
        Length = length;
        FrameRate = frameRate;
        IsLooping = isLooping;
    }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>Rate at which the clip was keyed, frames per second.</summary>
    public float FrameRate { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<BoneCurve> Curves => _curves;

    public void AddCurve(BoneCurve curve) => _curves.Add(curve);

    /// <summary>The clip-local time that <paramref name="time"/> seconds of playback reach.</summary>
    public float WrapTime(float time)
    {
        if (Length <= 0f) return 0f;
        if (!IsLooping) return MathEx.Clamp(time, 0f, Length);
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>Poses the hierarchy under <paramref name="root"/> at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(Transform root, float time) => Sample(Bind(root), time);

    /// <summary>The transform each curve drives (null where the path names nothing), in curve order.</summary>
    public Transform?[] Bind(Transform root)
    {
        var bound = new Transform?[_curves.Count];
        for (int i = 0; i < _curves.Count; i++) bound[i] = Find(root, _curves[i].Path);
        return bound;
    }

    /// <summary>Poses transforms bound by <see cref="Bind"/>; allocates nothing.</summary>
    public void Sample(Transform?[] bound, float time)
    {
        float t = WrapTime(time);
        for (int i = 0; i < _curves.Count; i++)
        {
            var target = bound[i];
            if (target is null) continue;
            var c = _curves[i];
            if (c.Position is not null) target.LocalPosition = c.Position.Evaluate(t);
            if (c.Rotation is not null) target.LocalRotation = c.Rotation.Evaluate(t);
            if (c.Scale is not null) target.LocalScale = c.Scale.Evaluate(t);
        }
    }

    private static Transform? Find(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t is null) return null;
        }
        return t;
    }
}
