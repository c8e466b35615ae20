using Engine;

namespace Utilities;

/// <summary>Steps the running fades of one world every frame; one object per world, kept across scene changes.</summary>
public sealed class TweenRunner : Behaviour
{
    private static TweenRunner? s_current;
    private readonly List<Tween> _tweens = new();

    /// <summary>The runner of the current world, created on first use.</summary>
    public static TweenRunner Current
    {
        get
        {
            if (s_current == null || s_current.GameObject.World != World.Current)
            {
                var go = new GameObject("Tweens");
                World.Current.KeepAlive(go);
                s_current = go.AddComponent<TweenRunner>();
            }
            return s_current;
        }
    }

    public int Count => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    protected override void Update()
    {
        // A completion callback may start another fade; it joins the end and is stepped next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (!_tweens[i].Step(Time.DeltaTime)) _tweens[i] = null!;
        _tweens.RemoveAll(static t => t is null);
    }
}
