using Engine;

namespace Brindle.DadedOdizaz;

/// <summary>Shows or hides one image; hidden before its first step.</summary>
public sealed class LevelComplete : Behaviour
{
    internal UIImage? image;

    protected override void Start() => Hide();

    public void Show()
    {
        if (image != null) image.Enabled = true;
    }

    public void Hide()
    {
        if (image != null) image.Enabled = false;
    }
}
