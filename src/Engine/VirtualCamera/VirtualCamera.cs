using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A camera placement that a <see cref="VirtualCameraBrain"/> copies to the real camera while this is the
/// live one (the highest <see cref="Priority"/> among enabled virtual cameras; on a tie, the one enabled
/// last). Its pipeline runs once per frame, driven by the brain:
/// Body (stand at the follow target plus <see cref="FollowOffset"/>, damped per world axis),
/// Aim (turn towards the look-at target, damped, not while the target stays inside the dead zone),
/// Noise (nothing built in: a slot for extensions) and Finalize. Extensions on the same object are
/// called after every stage. The result is also written to this object's own transform, which is where
/// the next frame starts from; without a follow or look-at target that part of the pose stays put.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    // Damping times are "seconds to close 99 per cent of the gap": the per-frame fraction is
    // 1 - e^(-dt * ln(100) / damping), which does not depend on the frame rate.
    private static readonly float Ln100 = MathF.Log(100f);

    private static readonly ConditionalWeakTable<World, List<VirtualCamera>> EnabledByWorld = new();

    private readonly List<VirtualCameraExtension> _extensions = new();
    private CameraState _state;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target at which the camera stands.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 2f, -6f);

    /// <summary>Per world axis, seconds to close 99 per cent of the gap to the follow point; 0 is rigid.</summary>
    public Vector3 FollowDamping { get; set; } = Vector3.One;

    /// <summary>Seconds to close 99 per cent of the turn towards the look-at target; 0 is rigid.</summary>
    public float AimDamping { get; set; } = 0.5f;

    /// <summary>The aim holds still while the target is within this many degrees of the view direction.</summary>
    public float AimDeadZoneAngle { get; set; }

    /// <summary>False makes the next update jump to its goals without damping (after a cut or a teleport).</summary>
    public bool PreviousStateIsValid { get; set; }

    /// <summary>The pipeline's result from the last update.</summary>
    public CameraState State => _state;

    /// <summary>Enabled virtual cameras of one world, in the order they were enabled.</summary>
    internal static List<VirtualCamera> EnabledIn(World world) => EnabledByWorld.GetValue(world, static _ => new List<VirtualCamera>());

    protected internal override void OnEnable()
    {
        var enabled = EnabledIn(GameObject.World!);
        enabled.Remove(this);
        enabled.Add(this);
        PreviousStateIsValid = false;
    }

    protected internal override void OnDisable() => EnabledIn(GameObject.World!).Remove(this);

    /// <summary>Runs the pipeline for a frame of <paramref name="deltaTime"/> seconds.</summary>
    public void UpdateCameraState(float deltaTime)
    {
        bool damped = PreviousStateIsValid;
        _state.RawPosition = Transform.Position;
        _state.RawOrientation = Transform.Rotation;
        _extensions.Clear();
        GameObject.GetComponents(_extensions);

        if (Follow != null)
        {
            var goal = Follow.Position + FollowOffset;
            var p = _state.RawPosition;
            var d = FollowDamping;
            _state.RawPosition = new Vector3(
                p.X + (goal.X - p.X) * Fraction(d.X, deltaTime, damped),
                p.Y + (goal.Y - p.Y) * Fraction(d.Y, deltaTime, damped),
                p.Z + (goal.Z - p.Z) * Fraction(d.Z, deltaTime, damped));
        }
        RunExtensions(CameraStage.Body, deltaTime);

        if (LookAt != null) Aim(damped, deltaTime);
        RunExtensions(CameraStage.Aim, deltaTime);
        RunExtensions(CameraStage.Noise, deltaTime);
        RunExtensions(CameraStage.Finalize, deltaTime);

        Transform.SetPositionAndRotation(_state.RawPosition, _state.RawOrientation);
        PreviousStateIsValid = true;
    }

    private void Aim(bool damped, float deltaTime)
    {
        var toTarget = LookAt!.Position - _state.RawPosition;
        if (toTarget.LengthSquared() < MathEx.Epsilon * MathEx.Epsilon) return;
        var forward = Vector3.Transform(MathEx.Forward, _state.RawOrientation);
        if (damped && MathEx.Angle(forward, toTarget) <= AimDeadZoneAngle) return;
        var goal = MathEx.LookRotation(toTarget, MathEx.Up);
        _state.RawOrientation = Quaternion.Normalize(Quaternion.Slerp(_state.RawOrientation, goal, Fraction(AimDamping, deltaTime, damped)));
    }

    private void RunExtensions(CameraStage stage, float deltaTime)
    {
        for (int i = 0; i < _extensions.Count; i++)
        {
            var e = _extensions[i];
            if (e.Enabled) e.PostPipelineStageCallback(this, stage, ref _state, deltaTime);
        }
    }

    private static float Fraction(float damping, float deltaTime, bool damped) =>
        !damped || damping <= 0f ? 1f : 1f - MathF.Exp(-deltaTime * Ln100 / damping);
}
