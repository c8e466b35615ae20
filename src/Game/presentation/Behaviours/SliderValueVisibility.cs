using System.Globalization;
using Engine;

namespace Utilities;

/// <summary>Shows a slider's value in a text element, refreshed every fixed step.</summary>
public sealed class SliderValueVisibility : Behaviour
{
    private UISlider? _slider;
    private UIText? _text;
    // The text is rebuilt only when the value changes, so a still slider costs no string per step.
    [CloneIgnore] private float? _shownValue;

    internal void Configure(UISlider slider, UIText text) => (_slider, _text) = (slider, text);

    public float SliderValue => _slider == null ? 0f : _slider.Value;

    protected override void FixedUpdate()
    {
        if (_slider == null || _text == null) return;
        float value = _slider.Value;
        if (_shownValue == value) return;
        _shownValue = value;
        // Invariant so the same value reads the same on every machine ("0.5", never "0,5").
        _text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
