using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The ball's big moments, played over what the ball's state machine does (it never changes a state):
/// at the finish a burst of confetti from the arch, confetti raining on the ball and two happy hops;
/// when its number reaches 0 its mesh sags and shrinks with a wobble and bursts; when it drops off the track it
/// splashes into the sea. The failed and restart reloads come when the game's states say, the beats play
/// in the time before them.
/// </summary>
public sealed class BallMoments : Behaviour
{
    /// <summary>Seconds the dead ball deflates before it bursts.</summary>
    public const float DeflateTime = 0.45f;

    private const float HopSpeed = 4.5f;
    private const int Hops = 2;
    private const float SeaLevel = -1.2f;

    private Player? _player;
    private MeshRenderer? _ballRenderer;
    private ParticleController[] _finishConfetti = [];
    private ParticleController? _shower;
    private ParticleController? _burstEffect;
    private ParticleController? _splash;

    private float _deadSince = float.NaN;
    private bool _hasBurst;
    private bool _celebrating;
    private int _hopsLeft;
    private float _lastHopTime;
    private bool _splashed;

    internal bool HasBurst => _hasBurst;
    internal bool HasSplashed => _splashed;
    internal bool IsCelebrating => _celebrating;

    internal void Configure(Player player, MeshRenderer ballRenderer, ParticleController[] finishConfetti, ParticleController shower,
        ParticleController burst, ParticleController splash)
    {
        _player = player;
        _ballRenderer = ballRenderer;
        _finishConfetti = finishConfetti;
        _shower = shower;
        _burstEffect = burst;
        _splash = splash;
    }

    protected override void FixedUpdate()
    {
        if (_player == null || _player.Body is not { } body) return;
        switch (_player.CurrentState)
        {
            case Player.PlayerState.Goal: Celebrate(body); break;
            case Player.PlayerState.Dead: Deflate(body); break;
            case Player.PlayerState.Running or Player.PlayerState.NeedsRestart: WatchForSplash(body); break;
        }
    }

    private void Celebrate(Rigidbody body)
    {
        float now = Time.FixedTime;
        // The rain of confetti moves along with the ball, a little ahead of it.
        _shower?.SetPosition(body.Position + new Vector3(0f, 3f, 0f));
        if (!_celebrating)
        {
            _celebrating = true;
            foreach (var cannon in _finishConfetti) cannon.Emit();
            _shower?.Emit();
            _hopsLeft = Hops;
            _lastHopTime = float.NegativeInfinity;
        }
        // Hop again once the last hop has come down onto the track (a ball that has run off it stays down).
        bool onTrack = body.Position.Y <= _player!.Radius + 0.05f && body.Position.Y > 0f;
        if (_hopsLeft > 0 && now - _lastHopTime > 0.3f && onTrack && MathF.Abs(body.Velocity.Y) < 0.5f)
        {
            _hopsLeft--;
            _lastHopTime = now;
            var v = body.Velocity;
            body.Velocity = new Vector3(v.X, HopSpeed, v.Z);
        }
    }

    private void Deflate(Rigidbody body)
    {
        float now = Time.FixedTime;
        if (float.IsNaN(_deadSince)) _deadSince = now;
        if (_hasBurst || _ballRenderer == null) return;
        float k = MathEx.Clamp01((now - _deadSince) / DeflateTime);
        // The mesh (not the body, whose size the ball's state keeps) sags and shrinks, wobbling faster as it empties, then pops.
        float wobble = 0.08f * MathF.Sin(k * k * 40f) * (1f - k);
        float s = 1f - 0.4f * k * k + wobble;
        float sag = 1f - 0.35f * k;
        var mesh = _ballRenderer.Transform;
        mesh.LocalScale = new Vector3(s / MathF.Sqrt(sag), s * sag, s / MathF.Sqrt(sag));
        mesh.LocalPosition = new Vector3(0f, -0.5f * (1f - s * sag), 0f);
        if (k < 1f) return;
        _hasBurst = true;
        _ballRenderer.Enabled = false;
        _player!.HideScore();
        if (_burstEffect is { } fx)
        {
            fx.SetPosition(body.Position);
            fx.SetScale(MathF.Max(1f, body.Transform.LocalScale.X));
            fx.Emit();
        }
    }

    private void WatchForSplash(Rigidbody body)
    {
        if (_splashed || body.Position.Y > SeaLevel) return;
        _splashed = true;
        // Under the water there is nothing for the number to float above.
        _player!.HideScore();
        if (_splash == null) return;
        var p = body.Position;
        _splash.SetPosition(new Vector3(p.X, SeaLevel + 0.1f, p.Z));
        _splash.Emit();
    }
}
