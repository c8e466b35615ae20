using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>
/// Plays a fighter twin's states: the guard stance while standing, the walk while the lower-body speed
/// parameter says it moves, starting at the cycle offset its ragdoll drew so fighters do not move in step.
/// </summary>
public sealed class BrawlerAnimation : Behaviour
{
    // Above this share of the lower-body speed range the fighter walks.
    private const float WalkThreshold = 0.45f;

    private Animator? _animator;

    internal void Configure(Animator animator) => _animator = animator;

    protected override void Start() =>
        _animator?.Play(BrawlerClips.IdleState, 0, _animator.GetFloat(DestructibleVoxelRagdoll.MovingCycleOffsetParameter));

    protected override void Update()
    {
        if (_animator is null || !_animator.Enabled || _animator.CurrentStateName == BrawlerClips.DamageState) return;
        string wanted = _animator.GetFloat(Character.LowerBodyAnimationSpeedMultiplierParameter) > WalkThreshold
            ? BrawlerClips.WalkState
            : BrawlerClips.IdleState;
        if (_animator.CurrentStateName != wanted) _animator.Play(wanted);
    }

    /// <summary>The recoil of a hit, back to the stance when it has played.</summary>
    public void PlayDamage()
    {
        if (_animator is null || !_animator.Enabled) return;
        _animator.Play(BrawlerClips.DamageState, 0, 0f);
        StopAllCoroutines();
        StartCoroutine(BackToStance());
    }

    private System.Collections.IEnumerator BackToStance()
    {
        yield return new WaitForSeconds(BrawlerClips.DamageLength);
        _animator?.Play(BrawlerClips.IdleState);
    }
}
