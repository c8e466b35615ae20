using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// The first touch (or, where the mouse stands in for touch, the primary button) turned into per-step
/// values: down/up and their edges, positions in screen pixels (origin bottom left, y up), movement since
/// the last sample and since the press, and the same normalised by the screen size. Sampled once per fixed
/// step by its owner so every consumer in that step sees the same values. "Held" means down and not
/// pressed in this sample.
/// </summary>
public sealed class InputController
{
    private bool _isUpdateOnce;

    public bool PrevIsDown;
    public bool PrevIsUp;

    public bool IsPressed { get; private set; }
    public bool IsDown { get; private set; }
    public bool IsMove { get; private set; }
    public bool IsReleased { get; private set; }
    public bool IsUp { get; private set; }

    public Vector3 PressedPosition { get; private set; }
    public Vector3 BeforeInputPosition { get; private set; }
    public Vector3 InputPosition { get; private set; }
    public Vector3 DeltaInputPosition { get; private set; }
    public Vector3 DeltaInputPositionNormalizedScreen { get; private set; }
    public Vector3 NormalizedInputPosition { get; private set; } = new(0.5f, 0.5f, 0.5f);
    public Vector3 NormalizedCentroidInputPosition { get; private set; }
    public Vector3 DiffPressedInputPosition { get; private set; }
    public Vector3 DiffPressedInputPositionNormalizedScreen { get; private set; }
    public Vector3 Direction { get; private set; }
    public Vector3 DeltaDirection { get; private set; }
    public float InputForwardAxis { get; private set; }
    public float InputRightAxis { get; private set; }

    /// <summary>Takes one sample of the pointer.</summary>
    public void ManualFixedUpdate()
    {
        var oldPosition = InputPosition;

        if (Engine.Input.MouseAsTouch) ReadMouse();
        else ReadTouch();

        IsPressed = IsDown && !PrevIsDown;
        IsReleased = _isUpdateOnce && IsUp && !PrevIsUp;
        IsMove = IsDown && !IsPressed;
        PrevIsDown = IsDown;
        PrevIsUp = IsUp;
        _isUpdateOnce = true;

        bool held = IsDown && !IsPressed;
        if (held)
        {
            BeforeInputPosition = oldPosition;
            DeltaInputPosition = InputPosition - oldPosition;
            DiffPressedInputPosition = InputPosition - PressedPosition;
            Direction = MathEx.Normalized(DiffPressedInputPosition);
            DeltaDirection = MathEx.Normalized(DeltaInputPosition);
            InputForwardAxis = Direction.Y >= 0f ? 1f : -1f;
            InputRightAxis = Direction.X >= 0f ? 1f : -1f;
        }
        else
        {
            DeltaInputPosition = Vector3.Zero;
            if (IsPressed) PressedPosition = InputPosition;
            DiffPressedInputPosition = Vector3.Zero;
            Direction = Vector3.Zero;
            InputForwardAxis = 0f;
            InputRightAxis = 0f;
        }

        float width = Screen.Width, height = Screen.Height;
        DeltaInputPositionNormalizedScreen = new Vector3(DeltaInputPosition.X / width, DeltaInputPosition.Y / height, 0f);
        DiffPressedInputPositionNormalizedScreen =
            new Vector3(DiffPressedInputPosition.X / width, DiffPressedInputPosition.Y / height, 0f);
    }

    // A touch in its ended phase still counts as down; the up sample is the one after it. A cancelled
    // touch is up at once and keeps the last position.
    private void ReadTouch()
    {
        IsDown = false;
        IsUp = true;
        if (Engine.Input.TouchCount <= 0) return;
        var touch = Engine.Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Canceled) return;
        SetPosition(new Vector3(touch.Position, 0f));
        IsDown = true;
        IsUp = false;
    }

    private void ReadMouse()
    {
        IsDown = false;
        IsUp = true;
        if (Engine.Input.GetMouseButtonDown(0) || Engine.Input.GetMouseButton(0))
        {
            IsDown = true;
            IsUp = false;
            SetPosition(Engine.Input.MousePosition);
        }
        else if (Engine.Input.GetMouseButtonUp(0))
        {
            SetPosition(Engine.Input.MousePosition);
        }
    }

    private void SetPosition(Vector3 p)
    {
        float width = Screen.Width, height = Screen.Height;
        InputPosition = p;
        NormalizedInputPosition = new Vector3(p.X / width, p.Y / height, p.Z);
        NormalizedCentroidInputPosition = new Vector3(p.X / width * 2f - 1f, p.Y / height * 2f - 1f, p.Z);
    }
}
