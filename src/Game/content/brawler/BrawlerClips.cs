/*
 * Builds the fighter's animation clips in code from sine waves. Each public method creates a new
 * clip and hands it to Swing once per moving bone; Swing samples the wave into rotation keys and
 * adds them as that bone's curve. Bone paths start at the hips and must match the rig's hierarchy.
 * In the idle and walk clips each period fits the length a whole number of times, so the last pose
 * equals the first.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The fighter twin's clips: a bouncing guard stance, a shuffling walk and a short recoil when hit.</summary>
public static class BrawlerClips
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string DamageState = "Damage";
    public const float DamageLength = 0.3f;

    private const string Spine = "Hips/Spine";
    private const string Chest = Spine + "/Chest";
    private const string Head = Chest + "/Head";
    private const string LeftUpperLeg = "Hips/LeftUpperLeg";
    private const string RightUpperLeg = "Hips/RightUpperLeg";
    private const string LeftLowerLeg = LeftUpperLeg + "/LeftLowerLeg";
    private const string RightLowerLeg = RightUpperLeg + "/RightLowerLeg";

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
        Swing(clip, LeftUpperLeg, 0.8f, MathEx.Right, 30f, 0f);
        Swing(clip, RightUpperLeg, 0.8f, MathEx.Right, -30f, 0f);
        // Base equals amplitude, so the knee stays between 0 and 40 degrees; a quarter-cycle phase
        // starts the left at 40 and the right at 0.
        Swing(clip, LeftLowerLeg, 0.8f, MathEx.Right, 20f, 0.25f, baseDegrees: 20f);
        Swing(clip, RightLowerLeg, 0.8f, MathEx.Right, -20f, 0.25f, baseDegrees: 20f);
        // Half the leg period, so the chest twists through two cycles per clip.
        Swing(clip, Chest, 0.4f, MathEx.Up, 5f, 0f);
        return clip;
    }

    public static AnimationClip Damage()
    {
        var clip = new AnimationClip(DamageState, DamageLength, isLooping: false);
        // The period is twice DamageLength, so only half a wave plays: 0 degrees, -20 at 0.15 s,
        // then back to 0 at the end.
        Swing(clip, Spine, 0.6f, MathEx.Right, -20f, 0f);
        Swing(clip, Head, 0.6f, MathEx.Right, -15f, 0f);
        return clip;
    }

    /// <summary>A rotation about <paramref name="axis"/> of base + amplitude × sin, one cycle per <paramref name="period"/>.</summary>
    private static void Swing(AnimationClip clip, string path, float period, Vector3 axis, float amplitudeDegrees, float phase, float baseDegrees = 0f)
    {
        const int keysPerCycle = 8;
        var curve = new QuaternionCurve();
        // Keeps eight intervals per cycle: the walk's legs get 8, its chest 16, the recoil 4. The
        // inclusive loop adds a closing key exactly at the clip's end.
        int keys = Math.Max(2, (int)MathF.Round(keysPerCycle * clip.Length / period));
        for (int i = 0; i <= keys; i++)
        {
            float t = clip.Length * i / keys;
            curve.AddKey(t, MathEx.AngleAxis(baseDegrees + amplitudeDegrees * MathF.Sin((t / period + phase) * MathF.Tau), axis));
        }
        clip.AddCurve(new BoneCurve(path) { Rotation = curve });
    }
}
