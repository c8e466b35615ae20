using System.Numerics;
using Engine;

namespace Brindle;

/// <summary>
/// Takes every press on the whole screen, so that nothing beneath it (the game's buttons, its steering
/// through them) gets it, and reports the pointer as a drag: where it went down, where it is, and how far
/// it moved since the last frame. Built on an invisible, stretched <see cref="UIPointerArea"/>.
/// </summary>
public sealed class FullScreenPointerReceiver : Behaviour
{
    private UIPointerArea? _area;
    private Vector2 _last;
    private bool _moved;

    public bool IsHeld => _area is { IsHeld: true };
    public Vector2 PressPosition { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Pixels the pointer moved in the frames since the last <see cref="TakeDelta"/>.</summary>
    public Vector2 TakeDelta()
    {
        var delta = _moved ? Position - _last : Vector2.Zero;
        _last = Position;
        _moved = false;
        return delta;
    }

    /// <summary>A receiver over the whole screen under <paramref name="parent"/> (or a scene root).</summary>
    public static FullScreenPointerReceiver Create(string name, Transform? parent = null)
    {
        var area = UIElement.Create<UIPointerArea>(name, Vector2.Zero, Vector2.Zero, Vector2.Zero, parent);
        area.Stretch();
        var receiver = area.GameObject.AddComponent<FullScreenPointerReceiver>();
        receiver._area = area;
        area.OnDown.AddListener(receiver.Down);
        area.OnDrag.AddListener(p =>
        {
            receiver.Position = p;
            receiver._moved = true;
        });
        area.OnUp.AddListener(p =>
        {
            receiver.Position = p;
            receiver._moved = true;
        });
        return receiver;
    }

    private void Down(Vector2 point)
    {
        PressPosition = point;
        Position = point;
        _last = point;
        _moved = false;
    }
}
