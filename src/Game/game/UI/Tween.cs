using Engine;

namespace Utilities;

/// <summary>
/// A running fade of a canvas group's alpha, stepped every frame on game time by a runner object kept
/// across scenes. It runs to its end and then calls its completion callback, unless it is killed first.
/// </summary>
public sealed class Tween
{
    /// <summary>The easing a fade gets when none is given.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly CanvasGroup _group;
    private readonly float _to;
    private readonly float _duration;
    private readonly Ease _ease;
    private readonly float _from;
    private float _elapsed;
    private Action? _onComplete;

    private Tween(CanvasGroup group, float to, float duration, Ease ease)
    {
        _group = group;
        _from = group.Alpha;
        _to = to;
        _duration = duration;
        _ease = ease;
    }

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Fades <paramref name="group"/> from its alpha now to <paramref name="to"/>, starting with the next frame.</summary>
    public static Tween Fade(CanvasGroup group, float to, float duration, Ease ease = DefaultEase)
    {
        var tween = new Tween(group, to, duration, ease);
        TweenRunner.Current.Add(tween);
        return tween;
    }

    public Tween OnComplete(Action onComplete)
    {
        _onComplete = onComplete;
        return this;
    }

    /// <summary>Stops the fade where it is; its completion callback is not called.</summary>
    public void Kill() => IsActive = false;

    public static float Evaluate(Ease ease, float t)
    {
        t = MathEx.Clamp01(t);
        return ease switch
        {
            Ease.OutQuad => EasingFunctions.EaseOutQuad(t),
            Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => t,
        };
    }

    /// <summary>Advances by <paramref name="deltaTime"/>; false once the fade is over (done or killed).</summary>
    internal bool Step(float deltaTime)
    {
        if (!IsActive) return false;
        if (_group == null)
        {
            IsActive = false;
            return false;
        }
        _elapsed += deltaTime;
        float t = _duration > 0f ? _elapsed / _duration : 1f;
        _group.Alpha = _from + (_to - _from) * Evaluate(_ease, t);
        if (t < 1f) return true;
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
        return false;
    }
}
