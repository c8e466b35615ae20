using System.Numerics;

namespace Engine;

/// <summary>
/// Analytic two-bone IK for a humanoid limb (upper bone → lower bone → end). The lower bone bends in the
/// limb's current plane (or toward the hint) by the law of cosines, then the upper bone turns the end onto
/// the goal; a goal beyond reach stretches the limb straight toward it. Only world rotations of the three
/// bones are written, so the end must sit below the lower bone and the lower below the upper.
/// </summary>
public static class HumanoidIKSolver
{
    // Keeps a fully stretched limb a hair short of straight, so the bend plane never degenerates.
    private const float ReachSlack = 1e-5f;

    public static void Solve(Transform upper, Transform lower, Transform end,
        Vector3 goalPosition, float positionWeight, Quaternion goalRotation, float rotationWeight,
        Vector3 hintPosition, float hintWeight)
    {
        positionWeight = MathEx.Clamp01(positionWeight);
        rotationWeight = MathEx.Clamp01(rotationWeight);
        if (positionWeight > 0f)
            Reach(upper, lower, end, Vector3.Lerp(end.Position, goalPosition, positionWeight), hintPosition,
                MathEx.Clamp01(hintWeight));
        if (rotationWeight > 0f)
            end.Rotation = Quaternion.Slerp(end.Rotation, goalRotation, rotationWeight);
    }

    private static void Reach(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint, float hintWeight)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float l1 = Vector3.Distance(a, b);
        float l2 = Vector3.Distance(b, c);
        if (l1 <= MathEx.Epsilon || l2 <= MathEx.Epsilon) return;
        var toTarget = target - a;
        if (toTarget.LengthSquared() <= MathEx.Epsilon * MathEx.Epsilon) return;

        float d = MathEx.Clamp(toTarget.Length(), MathF.Abs(l1 - l2) + ReachSlack, l1 + l2 - ReachSlack);
        float desired = MathF.Acos(MathEx.Clamp((l1 * l1 + l2 * l2 - d * d) / (2f * l1 * l2), -1f, 1f));
        float current = MathEx.AngleRadians(a - b, c - b);
        var normal = BendNormal(b - a, c - b, hint - a, hintWeight);
        // A positive turn about the normal opens the lower bone away from the upper one, closing the joint.
        lower.Rotation = Quaternion.CreateFromAxisAngle(normal, current - desired) * lower.Rotation;

        upper.Rotation = MathEx.FromToRotation(end.Position - a, toTarget) * upper.Rotation;

        if (hintWeight > 0f)
        {
            var axis = Vector3.Normalize(toTarget);
            var mid = MathEx.ProjectOnPlane(lower.Position - a, axis);
            var wanted = MathEx.ProjectOnPlane(hint - a, axis);
            if (mid.LengthSquared() > 1e-10f && wanted.LengthSquared() > 1e-10f)
            {
                float angle = MathEx.AngleRadians(mid, wanted);
                if (Vector3.Dot(Vector3.Cross(mid, wanted), axis) < 0f) angle = -angle;
                upper.Rotation = Quaternion.CreateFromAxisAngle(axis, angle * hintWeight) * upper.Rotation;
            }
        }
    }

    // The turn must be about an axis square to the bones, or it bends them by less than asked.
    private static Vector3 BendNormal(Vector3 upperDir, Vector3 lowerDir, Vector3 toHint, float hintWeight)
    {
        var n = Vector3.Cross(upperDir, lowerDir);
        if (n.LengthSquared() > 1e-10f) return Vector3.Normalize(n);
        // A straight limb has no plane of its own: bend in the plane of the hint, or in any plane.
        if (hintWeight > 0f)
        {
            n = Vector3.Cross(upperDir, toHint);
            if (n.LengthSquared() > 1e-10f) return Vector3.Normalize(n);
        }
        n = Vector3.Cross(upperDir, MathF.Abs(upperDir.Y) < 0.9f * upperDir.Length() ? MathEx.Up : MathEx.Right);
        return Vector3.Normalize(n);
    }
}
