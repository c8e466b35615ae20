/*
 * Checks that StateMachineBehaviourDamageAnimation raises OnEndedAnimation when the animator
 * leaves the Damage state, and not on entering it or while it plays.
 */
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Brawler;

public class DamageAnimationTests
{
    [Fact]
    public void Leaving_the_damage_state_raises_the_end_once_for_each_exit()
    {
        using var w = new BrawlerWorld();
        var go = new GameObject("Brawler");
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController("c", new AnimationClip("Idle", 1f), new AnimationClip("Damage", 0.5f));
        animator.AddStateBehaviour("Damage", new StateMachineBehaviourDamageAnimation());
        int ended = 0;
        animator.GetBehaviour<StateMachineBehaviourDamageAnimation>()!.OnEndedAnimation += () => ended++;

        animator.Play("Idle");
        Assert.Equal(0, ended);
        animator.Play("Damage");
        // Time spent inside the state must not raise the event; only the switch to Idle below
        // does.
        w.Frames(3);
        Assert.Equal(0, ended);
        animator.Play("Idle");
        Assert.Equal(1, ended);
        // Entering and leaving with no frame between still counts as an exit.
        animator.Play("Damage");
        animator.Play("Idle");
        Assert.Equal(2, ended);
    }
}
