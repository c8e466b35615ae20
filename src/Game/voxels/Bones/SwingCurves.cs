using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Clip building for the voxel humanoids' twins (enemies and fighters): bone paths of their shared skeleton
/// and a rotation swinging back and forth about one axis.
/// </summary>
public static class SwingCurves
{
    public const string Spine = "Hips/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Head = Chest + "/Head";
    public const string LeftUpperArm = Chest + "/LeftUpperArm";
    public const string RightUpperArm = Chest + "/RightUpperArm";
    public const string LeftLowerArm = LeftUpperArm + "/LeftLowerArm";
    public const string RightLowerArm = RightUpperArm + "/RightLowerArm";
    public const string LeftUpperLeg = "Hips/LeftUpperLeg";
    public const string RightUpperLeg = "Hips/RightUpperLeg";
    public const string LeftLowerLeg = LeftUpperLeg + "/LeftLowerLeg";
    public const string RightLowerLeg = RightUpperLeg + "/RightLowerLeg";

    /// <summary>A rotation about <paramref name="axis"/> of base + amplitude × sin, one cycle per <paramref name="period"/>, keyed eight times a cycle.</summary>
    public static void Swing(AnimationClip clip, string path, float period, Vector3 axis, float amplitudeDegrees, float phase, float baseDegrees = 0f)
    {
        const int keysPerCycle = 8;
        var curve = new QuaternionCurve();
        int keys = Math.Max(2, (int)MathF.Round(keysPerCycle * clip.Length / period));
        for (int i = 0; i <= keys; i++)
        {
            float t = clip.Length * i / keys;
            curve.AddKey(t, MathEx.AngleAxis(baseDegrees + amplitudeDegrees * MathF.Sin((t / period + phase) * MathF.Tau), axis));
        }
        clip.AddCurve(new BoneCurve(path) { Rotation = curve });
    }
}
