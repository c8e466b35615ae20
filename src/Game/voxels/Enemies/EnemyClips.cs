using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>The enemy twin's clips: a heavy breathing idle and a stomping walk, keyed at a few poses.</summary>
public static class EnemyClips
{
    private const string Spine = "Hips/Spine";
    private const string Chest = Spine + "/Chest";
    private const string Head = Chest + "/Head";
    private const string LeftUpperArm = Chest + "/LeftUpperArm";
    private const string RightUpperArm = Chest + "/RightUpperArm";
    private const string LeftLowerArm = LeftUpperArm + "/LeftLowerArm";
    private const string RightLowerArm = RightUpperArm + "/RightLowerArm";
    private const string LeftUpperLeg = "Hips/LeftUpperLeg";
    private const string RightUpperLeg = "Hips/RightUpperLeg";
    private const string LeftLowerLeg = LeftUpperLeg + "/LeftLowerLeg";
    private const string RightLowerLeg = RightUpperLeg + "/RightLowerLeg";

    public static AnimationClip Idle()
    {
        var clip = new AnimationClip(EnemyContent.IdleState, 2f);
        // Arms held a little out from the body, swaying with the breath.
        Swing(clip, Spine, 2f, MathEx.Right, 2f, 0f);
        Swing(clip, Chest, 2f, MathEx.Right, -3f, 0f);
        Swing(clip, Head, 2f, MathEx.Right, 4f, 0.25f);
        Swing(clip, LeftUpperArm, 2f, MathEx.Forward, -4f, 0f, baseDegrees: -12f);
        Swing(clip, RightUpperArm, 2f, MathEx.Forward, 4f, 0f, baseDegrees: 12f);
        Swing(clip, LeftLowerArm, 2f, MathEx.Right, -6f, 0.1f, baseDegrees: -10f);
        Swing(clip, RightLowerArm, 2f, MathEx.Right, -6f, 0.1f, baseDegrees: -10f);
        return clip;
    }

    public static AnimationClip Walk()
    {
        var clip = new AnimationClip(EnemyContent.WalkState, 1.2f);
        Swing(clip, LeftUpperLeg, 1.2f, MathEx.Right, 25f, 0f);
        Swing(clip, RightUpperLeg, 1.2f, MathEx.Right, -25f, 0f);
        Swing(clip, LeftLowerLeg, 1.2f, MathEx.Right, 15f, 0.25f, baseDegrees: 15f);
        Swing(clip, RightLowerLeg, 1.2f, MathEx.Right, -15f, 0.25f, baseDegrees: 15f);
        Swing(clip, LeftUpperArm, 1.2f, MathEx.Right, -20f, 0f, baseDegrees: 0f);
        Swing(clip, RightUpperArm, 1.2f, MathEx.Right, 20f, 0f, baseDegrees: 0f);
        Swing(clip, Chest, 0.6f, MathEx.Up, 4f, 0f);
        return clip;
    }

    /// <summary>A rotation about <paramref name="axis"/> of base + amplitude × sin, one cycle per <paramref name="period"/>, keyed eight times.</summary>
    private static void Swing(AnimationClip clip, string path, float period, Vector3 axis, float amplitudeDegrees, float phase, float baseDegrees = 0f)
    {
        const int keys = 8;
        var curve = new QuaternionCurve();
        float length = clip.Length;
        int cycles = Math.Max(1, (int)MathF.Round(length / period));
        for (int i = 0; i <= keys * cycles; i++)
        {
            float t = length * i / (keys * cycles);
            float angle = baseDegrees + amplitudeDegrees * MathF.Sin((t / period + phase) * MathF.Tau);
            curve.AddKey(t, MathEx.AngleAxis(angle, axis));
        }
        clip.AddCurve(new BoneCurve(path) { Rotation = curve });
    }
}
