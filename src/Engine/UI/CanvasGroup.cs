namespace Engine;

/// <summary>
/// Fades and gates the UI elements on its object and below: their alpha is multiplied by every enabled
/// group above them; a group that is not interactable or does not block raycasts passes that on too.
/// Deactivating the object hides them all.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathEx.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
