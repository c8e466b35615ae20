/*
 * Shows a panel and moves its alpha between two values over a set time. BeginAnimation records the
 * start time, and FixedUpdate then derives the alpha from the time passed until the fade ends.
 */
using Engine;

namespace Utilities;

/// <summary>Fades a full-screen panel's alpha along a curve on the fixed-step clock; the panel stays shown at its last colour.</summary>
public sealed class UIPanelFader : Behaviour
{
    private UIImage? _panelImage;
    private AnimationCurve? _fadeAnimationCurve;
    private float _fromAlpha = 0f;
    private float _toAlpha = 1f;
    private float _fadeDuration;
    private Color _defaultColor;
    private Color _currentColor;
    /// <summary>
    /// Negative infinity means no fade is running; FixedUpdate tests for it as a negative start
    /// time.
    /// </summary>
    private float _fadeStartTime = float.NegativeInfinity;

    internal void Configure(UIImage panelImage, AnimationCurve curve, float fromAlpha, float toAlpha, float fadeDuration)
    {
        _panelImage = panelImage;
        _fadeAnimationCurve = curve;
        _fromAlpha = fromAlpha;
        _toAlpha = toAlpha;
        _fadeDuration = fadeDuration;
    }

    internal Color CurrentColor => _currentColor;

    protected override void Awake()
    {
        // Remembers the panel's configured colour for later fades, so Configure must come before
        // Awake.
        _defaultColor = _panelImage!.Color;
        _currentColor = _defaultColor;
        Init();
    }

    public void Init()
    {
        _panelImage!.Enabled = false;
        _panelImage.Color = _currentColor;
    }

    public void BeginAnimation()
    {
        _panelImage!.Enabled = true;
        // Drops the alpha left by an earlier fade; the from-alpha applies from the next fixed
        // step.
        _currentColor = _defaultColor;
        _panelImage.Color = _currentColor;
        _fadeStartTime = Time.FixedTime;
    }

    protected override void FixedUpdate()
    {
        if (_fadeStartTime < 0f) return;
        float t = MathEx.Clamp01((Time.FixedTime - _fadeStartTime) / _fadeDuration);
        // Without a curve the fade is linear.
        float e = MathEx.Clamp01(_fadeAnimationCurve?.Evaluate(t) ?? t);
        _currentColor = _currentColor.WithAlpha(_fromAlpha + (_toAlpha - _fromAlpha) * e);
        _panelImage!.Color = _currentColor;
        // Cleared only after the colour for t = 1 is written, so the last step is not lost.
        if (t >= 1f) _fadeStartTime = float.NegativeInfinity;
    }
}
