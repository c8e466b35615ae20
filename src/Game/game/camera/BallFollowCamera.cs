using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Films the ball from behind and above, looking down the track, and pulls back as the ball grows. Sideways
/// it follows part of the ball's movement, smoothly, so the track stays framed; it never drops below the
/// track with a falling ball.
/// </summary>
public sealed class BallFollowCamera : Behaviour
{
    private LevelManager? _levelManager;
    private Vector3 _offset = new(0f, 9.5f, -9.5f);
    private float _lookAhead = 9f;
    private float _sideFollow = 0.7f;
    private float _sideSharpness = 6f;
    private Player? _followed;
    private float _x;

    internal void Configure(LevelManager levelManager) => _levelManager = levelManager;

    protected override void LateUpdate()
    {
        if (_levelManager!.CurrentLevel is not Level { Player: { } player } || player.Body is not { } body) return;
        var ball = body.Transform;
        var p = ball.Position;
        float size = ball.LocalScale.X;
        if (!ReferenceEquals(player, _followed))
        {
            _followed = player;
            _x = p.X * _sideFollow;
        }
        _x += (p.X * _sideFollow - _x) * (1f - MathF.Exp(-_sideSharpness * Time.DeltaTime));
        float pull = 1f + 0.22f * (size - 1f);
        var focus = new Vector3(_x, MathF.Max(p.Y - 0.5f * size, 0f), p.Z);
        Transform.Position = focus + _offset * pull;
        Transform.LookAt(focus + new Vector3(0f, 0f, _lookAhead));
    }
}
