using Engine;

namespace MeshVoxelization;

/// <summary>
/// Starts a character's animated twin in its state at the cycle offset the ragdoll drew for it
/// ("MovingCycleOffset"), so that characters made from one template do not move in step.
/// </summary>
public class VoxelCharacterAnimation : Behaviour
{
    private Animator? _animator;
    private string _stateName = EnemyContent.IdleState;

    internal void Configure(Animator animator, string stateName)
    {
        _animator = animator;
        _stateName = stateName;
    }

    protected override void Start()
    {
        if (_animator is null) return;
        _animator.Play(_stateName, 0, _animator.GetFloat(DestructibleVoxelRagdoll.MovingCycleOffsetParameter));
    }

    /// <summary>Switches the twin to another state, keeping the cycle offset.</summary>
    public void Play(string stateName)
    {
        _stateName = stateName;
        Start();
    }
}
