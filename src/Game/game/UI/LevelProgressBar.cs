using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>How far the ball has come to the finish line: a bar that fills between the current level's number and the next one's.</summary>
public sealed class LevelProgressBar : Behaviour
{
    private LevelManager? _levelManager;
    private UIImage? _fill;
    private UIText? _current;
    private UIText? _next;
    private float _fullWidth;
    private Rigidbody? _ball;
    private float _startZ;
    private float _goalZ;

    /// <summary>The part of the way to the finish shown now, 0 to 1.</summary>
    internal float Shown { get; private set; }

    internal void Configure(LevelManager levelManager, UIImage fill, UIText current, UIText next)
    {
        _levelManager = levelManager;
        _fill = fill;
        _current = current;
        _next = next;
        _fullWidth = fill.Size.X;
    }

    protected override void Update()
    {
        if (_levelManager == null || _fill == null) return;
        if (_levelManager.CurrentLevel is not Level { Player.Body: { } body } level) return;
        if (!ReferenceEquals(body, _ball))
        {
            _ball = body;
            _startZ = body.Position.Z;
            _goalZ = level.GetComponentInChildren<TrackLayout>()?.GoalZ ?? _startZ + 1f;
            int index = _levelManager.CurrentLevelIndex, count = _levelManager.LevelList?.Levels.Count ?? 1;
            _current!.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
            _next!.Text = ((index + 1) % Math.Max(1, count) + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (body.IsDestroyed) return;
        Shown = MathEx.Clamp01((body.Position.Z - _startZ) / MathF.Max(0.01f, _goalZ - _startZ));
        _fill.Size = new Vector2(MathF.Max(_fill.Size.Y, _fullWidth * Shown), _fill.Size.Y);
    }
}
