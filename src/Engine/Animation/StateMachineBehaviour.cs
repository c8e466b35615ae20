namespace Engine;

/// <summary>
/// Logic attached to one state of an animator (<see cref="Animator.AddStateBehaviour"/>). Each animator
/// owns its own instances: instantiating a template copies them, so subscribers of one character never
/// hear another's states.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The animator left the state this behaviour is attached to, for another one.</summary>
    public virtual void OnStateExit(Animator animator, string stateName, int layerIndex)
    {
    }
}
