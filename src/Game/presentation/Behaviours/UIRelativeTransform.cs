using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Keeps an interface element at a fixed fraction of the screen (pixels from the bottom left, y up), before
/// its first step and every frame, so it follows changes of the screen size.
/// </summary>
public sealed class UIRelativeTransform : Behaviour
{
    private UIElement? _rectTransform;
    private float _posLeftPercentage = 0.5f;
    private float _posTopPercentage = 0.5f;

    internal void Configure(UIElement rectTransform, float posLeftPercentage, float posTopPercentage)
    {
        _rectTransform = rectTransform;
        (_posLeftPercentage, _posTopPercentage) = (posLeftPercentage, posTopPercentage);
    }

    protected override void Start() => SetPosition();

    protected override void Update() => SetPosition();

    /// <summary>Moves the element so that its pivot sits at the configured fraction of the screen.</summary>
    public void SetPosition()
    {
        if (_rectTransform == null) return;
        var screen = (GameObject.World ?? World.Current).Screen;
        var goal = new Vector2(_posLeftPercentage * screen.Width, _posTopPercentage * screen.Height);
        var rect = _rectTransform.ScreenRect;
        var pivot = rect.Min + rect.Size * _rectTransform.Pivot;
        // Element positions are in reference pixels; the layout scales them to the screen.
        float scale = UIElement.ScaleFactor(screen.Width, screen.Height);
        if (scale > 0f) _rectTransform.Position += (goal - pivot) / scale;
    }
}
