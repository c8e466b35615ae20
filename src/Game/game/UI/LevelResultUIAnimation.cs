using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// A result image that pops in: hidden until <see cref="BeginAnimation"/>, then grows from its resting scale
/// to the peak and back along a trapezoid eased out, and stays shown at rest until the next <see cref="Init"/>.
/// </summary>
public sealed class LevelResultUIAnimation : Behaviour
{
    internal UIRawImage? levelCompleteImg;
    internal float baseScale = 1f;
    internal float targetScale = 2f;
    internal float scaleInEdgeIn = 0f;
    internal float scaleInEdgeOut = 0.2f;
    internal float scaleOutEdgeIn = 0.3f;
    internal float scaleOutEdgeOut = 0.5f;
    internal float startTime = float.PositiveInfinity;

    public bool IsPlayingAnim => Time.GameTime - startTime > 0f;

    public void Init()
    {
        if (levelCompleteImg != null) levelCompleteImg.Enabled = false;
        startTime = float.PositiveInfinity;
    }

    public void BeginAnimation()
    {
        if (levelCompleteImg != null) levelCompleteImg.Enabled = true;
        startTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (levelCompleteImg == null) return;
        float t = Time.GameTime - startTime;
        float v = MathEx.Clamp01(MathUtilities.TableCurve(t, scaleInEdgeIn, scaleInEdgeOut, scaleOutEdgeIn, scaleOutEdgeOut));
        float e = EasingFunctions.EaseOutQuad(v);
        float s = baseScale + (targetScale - baseScale) * e;
        levelCompleteImg.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
