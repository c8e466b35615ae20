using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The enabled animators of one world, evaluated in its animation pass.</summary>
internal sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<World, AnimationSystem> Systems = new();

    private readonly List<Animator> _animators = new();

    private AnimationSystem(World world) => world.AnimationPass += () => Evaluate(world.TimeState.DeltaTime);

    public static AnimationSystem Of(World world) => Systems.GetValue(world, static w => new AnimationSystem(w));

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

    private void Evaluate(float deltaTime)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            try { _animators[i].Evaluate(deltaTime); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
