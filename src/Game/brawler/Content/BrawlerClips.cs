/*
 * Builds three new clips per call by adding Swing curves to named bones; BrawlerContent puts them
 * in the twin's animator controller, and BrawlerAnimation picks among them by the state names
 * below.
 */
using Engine;
using static MeshVoxelization.SwingCurves;

namespace Game;

/// <summary>The fighter twin's clips: a bouncing guard stance, a shuffling walk and a short recoil when hit.</summary>
public static class BrawlerClips
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string DamageState = "Damage";
    /// <summary>
    /// Sets both the clip's length and the wait in BrawlerAnimation.BackToStance, so the stance
    /// returns as the recoil ends.
    /// </summary>
    public const float DamageLength = 0.3f;

    public static AnimationClip Idle()
    {
        var clip = new AnimationClip(IdleState, 1f);
        Swing(clip, Spine, 1f, MathEx.Right, 3f, 0f, baseDegrees: 8f);
        Swing(clip, Head, 1f, MathEx.Right, -3f, 0.2f);
        Swing(clip, LeftLowerLeg, 1f, MathEx.Right, 4f, 0f, baseDegrees: 10f);
        Swing(clip, RightLowerLeg, 1f, MathEx.Right, 4f, 0f, baseDegrees: 10f);
        return clip;
    }

    public static AnimationClip Walk()
    {
        var clip = new AnimationClip(WalkState, 0.8f);
        // The thighs get opposite signs, 30 and -30 degrees, so one goes forward while the other
        // goes back.
        Swing(clip, LeftUpperLeg, 0.8f, MathEx.Right, 30f, 0f);
        Swing(clip, RightUpperLeg, 0.8f, MathEx.Right, -30f, 0f);
        Swing(clip, LeftLowerLeg, 0.8f, MathEx.Right, 20f, 0.25f, baseDegrees: 20f);
        Swing(clip, RightLowerLeg, 0.8f, MathEx.Right, -20f, 0.25f, baseDegrees: 20f);
        Swing(clip, Chest, 0.4f, MathEx.Up, 5f, 0f);
        return clip;
    }

    public static AnimationClip Damage()
    {
        // Not looping, so the recoil plays through once.
        var clip = new AnimationClip(DamageState, DamageLength, isLooping: false);
        Swing(clip, Spine, 0.6f, MathEx.Right, -20f, 0f);
        Swing(clip, Head, 0.6f, MathEx.Right, -15f, 0f);
        return clip;
    }
}
