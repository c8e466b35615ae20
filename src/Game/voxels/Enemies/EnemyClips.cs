using Engine;
using static MeshVoxelization.SwingCurves;

namespace MeshVoxelization;

/// <summary>The enemy twin's clips: a heavy breathing idle and a stomping walk, keyed at a few poses.</summary>
public static class EnemyClips
{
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
}
