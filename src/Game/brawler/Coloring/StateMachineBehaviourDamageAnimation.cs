using Engine;

namespace Game;

/// <summary>Attached to a character animator's damage state: tells the character when the damage animation has ended.</summary>
public sealed class StateMachineBehaviourDamageAnimation : StateMachineBehaviour
{
    public event Action? OnEndedAnimation;

    public override void OnStateExit(Animator animator, string stateName, int layerIndex) => OnEndedAnimation?.Invoke();
}
