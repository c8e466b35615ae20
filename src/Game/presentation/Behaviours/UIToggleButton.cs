using Engine;

namespace Utilities;

/// <summary>A button whose picture shows an on or an off state.</summary>
public sealed class UIToggleButton : Behaviour
{
    private UIButton? _button;
    private Texture? _onTexture;
    private Texture? _offTexture;

    internal UIButton? Button { get => _button; set => _button = value; }
    internal Texture? OnTexture { get => _onTexture; set => _onTexture = value; }
    internal Texture? OffTexture { get => _offTexture; set => _offTexture = value; }

    public void SetEnabled(bool enabled)
    {
        if (_button != null) _button.Texture = enabled ? _onTexture : _offTexture;
    }
}
