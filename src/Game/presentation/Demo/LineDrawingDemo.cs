/*
 * Turns pointer input into a path held by the LineMover and poses the walker from that mover, all
 * within one fixed step. _drawing ties a press, the drag after it and the release together, so a
 * drag or release with no accepted press does nothing. Walk runs after the input is handled,
 * whatever it was, and compares the mover's arrived state with the previous step's to notice an
 * arrival. Configure must supply a mover and a walker first, or each step returns early.
 */
using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// The line demo's logic: pressing on the board starts a path at the walker's feet, dragging draws it,
/// releasing sends the walker along it at the speed the slider shows. Each arrival makes the walker hop
/// and the sea change colour.
/// </summary>
public sealed class LineDrawingDemo : Behaviour
{
    private LineMover? _mover;
    private Transform? _walker;
    private GainKeeper? _cheer;
    private PolygonSeaController? _sea;
    private UISlider? _speed;
    private Vector2 _boardHalfSize = new(4.5f, 7.5f);
    private Vector3 _boardCenter;
    private InputController _input = new();
    private bool _drawing;
    private bool _wasArrived;
    private int _arrivals;
    private Vector3 _facing = MathEx.Forward;

    internal LineMover? Mover => _mover;
    internal Transform? Walker => _walker;
    internal PolygonSeaController? Sea => _sea;
    internal UISlider? Speed => _speed;

    internal void Configure(in LineDrawingDemoSettings settings)
    {
        (_mover, _walker, _cheer) = (settings.Mover, settings.Walker, settings.Cheer);
        (_sea, _speed) = (settings.Sea, settings.Speed);
        (_boardCenter, _boardHalfSize) = (settings.BoardCenter, settings.BoardHalfSize);
    }

    public int Arrivals => _arrivals;

    protected override void Start() => _sea?.SetBaseColor(PresentationContent.SeaColors[0]);

    protected override void FixedUpdate()
    {
        if (_mover == null || _walker == null) return;
        _input.ManualFixedUpdate();
        var screenPoint = new Vector2(_input.InputPosition.X, _input.InputPosition.Y);
        // A press on the slider fails this test, so the existing path is kept.
        if (_input.IsPressed && !UIEventSystem.IsPointerOverUI(screenPoint) && TryBoardPoint(screenPoint, out var first))
        {
            _mover.Clear();
            _mover.AddPosition(Feet);
            _mover.AddPosition(first);
            _drawing = true;
        }
        else if (_drawing && _input.IsDown)
        {
            if (TryBoardPoint(screenPoint, out var p)) _mover.AddPosition(p);
        }
        else if (_drawing && _input.IsReleased)
        {
            _drawing = false;
            // The slider is read only at release: 0.12 gives distances of 0.036 and 0.12.
            if (_speed != null) _mover.SetDeltaMoveDistance(_speed.Value * 0.3f, _speed.Value);
            _mover.StartMove(0);
        }
        Walk();
    }

    /// <summary>
    /// Board height replaces the walker's own y, so a hop in progress doesn't lift the start of the
    /// path.
    /// </summary>
    private Vector3 Feet => _walker!.Position with { Y = _boardCenter.Y };

    private void Walk()
    {
        var mover = _mover!;
        bool arrived = mover.IsArrived;
        // Reacts only to the change, since the arrived state can last many steps.
        if (arrived && !_wasArrived)
        {
            _arrivals++;
            _cheer?.BeginGain();
            var colors = PresentationContent.SeaColors;
            // Start showed colour 0, so the first arrival shows colour 1, and with four colours
            // the fourth returns to 0.
            _sea?.SetBaseColor(colors[_arrivals % colors.Length]);
        }
        _wasArrived = arrived;

        float hop = _cheer == null ? 0f : _cheer.CurrentValue;
        var ground = mover.IsMoving || arrived ? mover.CurrentMovedPosition : Feet;
        // A zero direction gives no heading, so the last one is kept.
        if (mover.IsMoving && mover.CurrentMovedDirection != Vector3.Zero) _facing = mover.CurrentMovedDirection;
        var turn = MathEx.LookRotation(_facing with { Y = 0f });
        _walker!.SetPositionAndRotation(
            ground with { Y = _boardCenter.Y + hop },
            Quaternion.Slerp(_walker.Rotation, turn, 0.25f));
    }

    /// <summary>Where the pointer's ray meets the board's surface, kept on the board.</summary>
    private bool TryBoardPoint(Vector2 screenPoint, out Vector3 point)
    {
        point = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        // A level or rising ray has no usable hit below the camera, and the division needs a y
        // clearly off zero.
        if (ray.Direction.Y > -1e-4f) return false;
        float t = (_boardCenter.Y - ray.Origin.Y) / ray.Direction.Y;
        var hit = ray.Origin + ray.Direction * t;
        // Pointing past an edge draws along that edge; the half size's Y is measured along world
        // z.
        point = new Vector3(
            MathEx.Clamp(hit.X, _boardCenter.X - _boardHalfSize.X, _boardCenter.X + _boardHalfSize.X),
            _boardCenter.Y,
            MathEx.Clamp(hit.Z, _boardCenter.Z - _boardHalfSize.Y, _boardCenter.Z + _boardHalfSize.Y));
        return true;
    }
}
