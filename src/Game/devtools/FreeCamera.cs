using System.Numerics;
using Engine;

namespace Brindle;

/// <summary>
/// A first-person free camera for looking around a level, steered like a touch game: a drag that starts on
/// the left half of the screen is a stick that walks (up forward, sideways strafes), one on the right half
/// turns the view (yaw and pitch). Works in real time, so it flies while the game is paused. The camera's
/// usual followers are switched off while it is on and back on after.
/// </summary>
public sealed class FreeCamera : Behaviour
{
    /// <summary>Speed at a full stick, units a second.</summary>
    public const float Speed = 14f;

    /// <summary>Seconds a held stick takes to reach full speed.</summary>
    public const float RampSeconds = 0.5f;

    /// <summary>Degrees of turn per screen height dragged.</summary>
    public const float LookDegrees = 180f;

    public const float MaxPitch = 85f;

    /// <summary>Stick travel, as a share of the screen height, that gives full speed.</summary>
    private const float StickReach = 0.2f;

    private FullScreenPointerReceiver? _receiver;
    private readonly List<Behaviour> _followers = new();
    private float _yaw, _pitch, _held;

    public bool IsOn => _receiver is not null;

    /// <summary>Takes over the main camera from where it stands, with a receiver under <paramref name="uiParent"/> taking the screen's presses.</summary>
    public void TurnOn(Transform? uiParent = null)
    {
        if (IsOn) return;
        var forward = Transform.Forward;
        _yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        _pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        _followers.Clear();
        foreach (var b in GameObject.GetComponents<Behaviour>())
        {
            if (ReferenceEquals(b, this) || b is Camera || !b.Enabled) continue;
            b.Enabled = false;
            _followers.Add(b);
        }
        _receiver = FullScreenPointerReceiver.Create("Free Camera Receiver", uiParent);
        // First among its siblings, so that a panel beside it stays above it and can still be pressed.
        _receiver.Transform.SetSiblingIndex(0);
        _held = 0f;
    }

    public void TurnOff()
    {
        if (_receiver is null) return;
        Destroy(_receiver.GameObject);
        _receiver = null;
        foreach (var b in _followers) if (b != null) b.Enabled = true;
        _followers.Clear();
    }

    protected override void LateUpdate()
    {
        if (_receiver is null) return;
        float dt = Time.UnscaledDeltaTime;
        var screen = World.Current.Screen;
        var delta = _receiver.TakeDelta();
        if (!_receiver.IsHeld)
        {
            _held = 0f;
            return;
        }
        if (_receiver.PressPosition.X >= screen.Width * 0.5f)
        {
            _yaw += delta.X / screen.Height * LookDegrees;
            _pitch = Math.Clamp(_pitch - delta.Y / screen.Height * LookDegrees, -MaxPitch, MaxPitch);
        }
        else
        {
            _held += dt;
            var stick = (_receiver.Position - _receiver.PressPosition) / (screen.Height * StickReach);
            if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
            float speed = Speed * DevEasing.InOutCubic(_held / RampSeconds);
            var rotation = Rotation();
            var forward = Vector3.Transform(MathEx.Forward, rotation);
            var right = Vector3.Transform(MathEx.Right, rotation);
            Transform.Position += (forward * stick.Y + right * stick.X) * speed * dt;
        }
        Transform.Rotation = Rotation();
    }

    private Quaternion Rotation() =>
        Quaternion.CreateFromYawPitchRoll(_yaw * MathF.PI / 180f, _pitch * MathF.PI / 180f, 0f);
}
