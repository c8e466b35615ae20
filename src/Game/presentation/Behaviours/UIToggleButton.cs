using Engine;

namespace Utilities;

/// <summary>A button whose picture shows an on or an off state.</summary>
public sealed class UIToggleButton : Behaviour
{
    private UIButton? _button;
    private Texture? _onTexture;
    private Texture? _offTexture;

    internal void Configure(UIButton button, Texture onTexture, Texture offTexture)
    {
        _button = button;
        (_onTexture, _offTexture) = (onTexture, offTexture);
    }

    public void SetEnabled(bool enabled)
    {
        if (_button != null) _button.Texture = enabled ? _onTexture : _offTexture;
    }
}
