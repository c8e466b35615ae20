using Engine;

namespace Game;

/// <summary>Shows its elements exactly while a graphic is shown, so a result ribbon's words come and go with the ribbon.</summary>
public sealed class UIVisibilityFollower : Behaviour
{
    private UIGraphic? _source;
    private UIElement[] _targets = [];

    internal void Configure(UIGraphic source, params UIElement[] targets)
    {
        _source = source;
        _targets = targets;
    }

    protected override void LateUpdate()
    {
        bool shown = _source != null && _source.Enabled;
        foreach (var target in _targets) target.Enabled = shown;
    }
}
