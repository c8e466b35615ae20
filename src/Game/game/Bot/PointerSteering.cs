using Engine;

namespace Game;

/// <summary>
/// Moves a simulated finger so that the ball heads for a sideways position: the finger's movement per fixed
/// step, times the ball's side-speed factor, is the side speed the ball chases. When the finger nears a
/// screen edge it is lifted and put down again in the middle.
/// </summary>
public sealed class PointerSteering
{
    private const float Gain = 4f;
    private const float MaxSideSpeed = 16f;
    private const float Edge = 0.06f;

    private float _x = 0.5f;
    private bool _held;

    /// <summary>Fills this frame's pointer sample to steer <paramref name="player"/> towards world x <paramref name="targetX"/>.</summary>
    public void Steer(ref PointerSample sample, Player player, float targetX)
    {
        var screen = World.Current.Screen;
        float x = player.Body!.Transform.Position.X;
        float speed = MathEx.Clamp((targetX - x) * Gain, -MaxSideSpeed, MaxSideSpeed);
        // Per frame, so that each fixed step sees about speed / factor screen widths of movement.
        float move = speed / player.DeltaSideSpeed * Time.DeltaTime / Time.FixedDeltaTime;
        if (!_held)
        {
            _held = true;
            _x = 0.5f;
        }
        else if (_x + move < Edge || _x + move > 1f - Edge)
        {
            _held = false;
        }
        else
        {
            _x += move;
        }
        sample.MouseHeld = _held;
        sample.MouseWentDown = false;
        sample.MousePosition = new System.Numerics.Vector2(_x * screen.Width, screen.Height * 0.3f);
    }

    /// <summary>Lifts the finger.</summary>
    public void Release(ref PointerSample sample)
    {
        _held = false;
        sample.MouseHeld = false;
        sample.MousePosition = new System.Numerics.Vector2(_x * World.Current.Screen.Width, World.Current.Screen.Height * 0.3f);
    }
}
