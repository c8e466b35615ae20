using System.Numerics;
using Engine;

namespace Brindle;

/// <summary>
/// Watches the player's pointer for taps (a press let go quickly and nearly where it went down) and feeds
/// their cells to a <see cref="TapCode"/>; raises <see cref="OnCode"/> when the code is complete. Drags and
/// long presses are steering, not taps. Counts real time, so a paused or slowed game does not stretch it.
/// </summary>
public sealed class TapCodeWatcher : Behaviour
{
    /// <summary>Longest press that counts as a tap, in seconds.</summary>
    public const float MaxTapSeconds = 0.35f;

    /// <summary>Farthest a tap may move, as a share of the screen's shorter side.</summary>
    public const float MaxTapMove = 0.04f;

    private DeveloperInput? _input;
    private bool _held;
    private Vector2 _downAt;
    private float _downTime;

    public TapCode? Code { get; set; }

    public CallbackList OnCode { get; } = new();

    internal void Configure(DeveloperInput input, TapCode code)
    {
        _input = input;
        Code = code;
    }

    protected override void Update()
    {
        if (_input is null || Code is null) return;
        var pointer = _input.Player;
        bool held = pointer.MouseHeld || pointer.MouseWentDown;
        float now = Time.UnscaledTime;
        if (held && !_held)
        {
            _downAt = pointer.MousePosition;
            _downTime = now;
        }
        else if (!held && _held)
        {
            var screen = World.Current.Screen;
            float reach = MaxTapMove * Math.Min(screen.Width, screen.Height);
            if (now - _downTime <= MaxTapSeconds && Vector2.Distance(pointer.MousePosition, _downAt) <= reach &&
                Code.Tap(TapCode.CellAt(_downAt, screen.Width, screen.Height), now))
                OnCode.Invoke();
        }
        _held = held;
    }
}
