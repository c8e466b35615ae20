using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The crowd character's clips, keyed from simple periodic functions of the cycle phase. Both loop: the
/// last key repeats the first so the cycle closes without a jump. Every bone is keyed in every clip (at
/// rest where a clip does not move it), so no clip inherits a pose another one left behind.
/// </summary>
public static class CrowdHumanoidClips
{
    private const float KeysPerSecond = 32f;

    /// <summary>
    /// A brisk run cycle of two strides: legs swing 35 degrees each way with the knee folding on the way
    /// forward, arms swing opposite the legs with bent elbows, the hips bob twice per cycle and twist
    /// against the chest, and the upper body leans into the run.
    /// </summary>
    public static AnimationClip Run()
    {
        const float length = 0.75f;
        return Build("Run", length, (bone, phase) =>
        {
            float s = MathF.Sin(phase);
            switch (bone)
            {
                case "Hips":
                    return (Bob(0.5f, 0.025f, phase), MathEx.Euler(4f, 6f * s, 0f));
                case "Spine": return (null, MathEx.Euler(6f, -4f * s, 0f));
                case "Chest": return (null, MathEx.Euler(4f, -5f * s, 0f));
                case "Head": return (null, MathEx.Euler(-10f, 3f * s, 0f));
                case "UpperArm.L": return (null, MathEx.Euler(45f * s, 0f, -12f));
                case "UpperArm.R": return (null, MathEx.Euler(-45f * s, 0f, 12f));
                case "LowerArm.L": return (null, MathEx.Euler(-75f + 15f * s, 0f, 0f));
                case "LowerArm.R": return (null, MathEx.Euler(-75f - 15f * s, 0f, 0f));
                case "UpperLeg.L": return (null, MathEx.Euler(-38f * s - 8f, 0f, 0f));
                case "UpperLeg.R": return (null, MathEx.Euler(38f * s - 8f, 0f, 0f));
                case "LowerLeg.L": return (null, MathEx.Euler(Knee(phase), 0f, 0f));
                case "LowerLeg.R": return (null, MathEx.Euler(Knee(phase + MathF.PI), 0f, 0f));
                case "Foot.L": return (null, MathEx.Euler(-0.3f * Knee(phase) + 15f * s, 0f, 0f));
                case "Foot.R": return (null, MathEx.Euler(-0.3f * Knee(phase + MathF.PI) - 15f * s, 0f, 0f));
                default: return (null, Quaternion.Identity);
            }
        });
    }

    /// <summary>Standing and breathing: a slow sway of the upper body, the head looking around, relaxed arms.</summary>
    public static AnimationClip Idle()
    {
        const float length = 2f;
        return Build("Idle", length, (bone, phase) =>
        {
            float s = MathF.Sin(phase);
            float c = MathF.Cos(phase);
            switch (bone)
            {
                case "Hips": return (new Vector3(0, 0.5f - 0.004f * (1f + c), 0), MathEx.Euler(0f, 0f, 1.5f * s));
                case "Spine": return (null, MathEx.Euler(1.5f + 1.5f * c, 0f, -1f * s));
                case "Chest": return (null, MathEx.Euler(1f + 1.5f * c, 0f, -1f * s));
                case "Head": return (null, MathEx.Euler(-2f * c, 10f * s, 0f));
                case "UpperArm.L": return (null, MathEx.Euler(3f * s, 0f, -9f - 2f * c));
                case "UpperArm.R": return (null, MathEx.Euler(-3f * s, 0f, 9f + 2f * c));
                case "LowerArm.L":
                case "LowerArm.R": return (null, MathEx.Euler(-12f - 3f * c, 0f, 0f));
                case "UpperLeg.L": return (null, MathEx.Euler(0f, 0f, -2f));
                case "UpperLeg.R": return (null, MathEx.Euler(0f, 0f, 2f));
                default: return (null, Quaternion.Identity);
            }
        });
    }

    /// <summary>Hips lowest when a foot lands (phase 0 and pi), highest in mid-stride.</summary>
    private static Vector3 Bob(float height, float amplitude, float phase) =>
        new(0, height - amplitude * 0.5f + amplitude * MathF.Pow(MathF.Sin(phase), 2), 0);

    /// <summary>The knee folds most early in the forward swing and stays nearly straight while the foot is down.</summary>
    private static float Knee(float phase)
    {
        float c = MathF.Max(0f, MathF.Cos(phase + MathF.PI / 6f));
        return 12f + 85f * c * c;
    }

    private static AnimationClip Build(string name, float length, Func<string, float, (Vector3?, Quaternion?)> pose)
    {
        var clip = new AnimationClip(name, length, KeysPerSecond);
        int keys = (int)MathF.Ceiling(length * KeysPerSecond);
        for (int b = 0; b < CrowdHumanoid.BoneCount; b++)
        {
            var boneName = CrowdHumanoid.BonePath(b)[(CrowdHumanoid.BonePath(b).LastIndexOf('/') + 1)..];
            var position = new Vector3Curve();
            var rotation = new QuaternionCurve();
            for (int k = 0; k <= keys; k++)
            {
                float phase = MathF.Tau * (k % keys) / keys;
                var (p, r) = pose(boneName, phase);
                if (p is { } pv) position.AddKey(length * k / keys, pv);
                if (r is { } rv) rotation.AddKey(length * k / keys, rv);
            }
            clip.AddCurve(new BoneCurve(CrowdHumanoid.BonePath(b))
            {
                Position = position.KeyCount > 0 ? position : null,
                Rotation = rotation.KeyCount > 0 ? rotation : null,
            });
        }
        return clip;
    }
}
