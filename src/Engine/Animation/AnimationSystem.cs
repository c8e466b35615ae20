namespace Engine;

/// <summary>The enabled animators of one world, evaluated (with their IK pass) as the world's "animation" phase.</summary>
internal sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();

    public AnimationSystem(World world) => _world = world;

    public void Add(Animator a)
    {
        if (a.InSystem) return;
        a.InSystem = true;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    public void Remove(Animator a)
    {
        if (!a.InSystem) return;
        int i = a.SystemIndex;
        // Swap-remove: crowds enable and disable many animators.
        var last = _animators[^1];
        _animators[i] = last;
        last.SystemIndex = i;
        _animators.RemoveAt(_animators.Count - 1);
        a.InSystem = false;
    }

    public void Evaluate()
    {
        float deltaTime = _world.TimeState.DeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            try { _animators[i].Evaluate(deltaTime); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
