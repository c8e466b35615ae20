using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// "DRAG TO STEER" with a finger sliding along a double arrow, shown on the first level until the player
/// first drags sideways (then never again in this run: retries and later levels go without it).
/// </summary>
public sealed class DragHint : Behaviour
{
    /// <summary>Sideways movement in one step, as a fraction of the screen's width, that counts as a drag.</summary>
    public const float DragThreshold = 0.004f;

    private const float SwayWidth = 150f;
    private const float SwayPeriod = 1.4f;

    private LevelManager? _levelManager;
    private UIElement? _root;
    private UIElement? _finger;
    private bool _dragged;

    internal bool IsShowing => _root != null && _root.GameObject.ActiveSelf;

    internal void Configure(LevelManager levelManager, UIElement root, UIElement finger)
    {
        _levelManager = levelManager;
        _root = root;
        _finger = finger;
    }

    protected override void FixedUpdate()
    {
        if (_dragged) return;
        var input = ServiceLocator.Instance?.Resolve<InputController>();
        if (input is { IsDown: true } && MathF.Abs(input.DeltaInputPositionNormalizedScreen.X) > DragThreshold) _dragged = true;
    }

    protected override void Update()
    {
        if (_root == null || _finger == null || _levelManager == null) return;
        bool show = !_dragged && _levelManager.CurrentLevelIndex == 0 && _levelManager.CurrentLevel != null;
        if (_root.GameObject.ActiveSelf != show) _root.GameObject.SetActive(show);
        if (!show) return;
        float phase = Time.UnscaledTime * MathF.PI * 2f / SwayPeriod;
        _finger.Position = new Vector2(MathF.Sin(phase) * SwayWidth * 0.5f, _finger.Position.Y);
    }
}
