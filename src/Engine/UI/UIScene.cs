using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The screen-space UI of one world: its enabled elements and the pointer routing, which the world runs as
/// its "ui" phase right after input. The first touch (or the mouse standing in for it) is routed: a press
/// goes to the topmost element under it if that element, or an element above it in the hierarchy, takes
/// presses (button, slider, toggle) and is interactable; releasing inside the same element completes a
/// click. Works headless: only the drawing needs a window.
/// </summary>
internal sealed class UIScene
{
    private readonly World _world;
    private readonly List<UIElement> _elements = new();
    private readonly List<UIElement> _scratch = new();
    private UIElement? _pressed;

    public UIScene(World world) => _world = world;

    public void Add(UIElement e) => _elements.Add(e);

    public void Remove(UIElement e)
    {
        _elements.Remove(e);
        if (ReferenceEquals(_pressed, e)) _pressed = null;
    }

    /// <summary>Elements hit at a screen point (pixels, origin bottom left), topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIElement> results)
    {
        results.Clear();
        var elements = Ordered();
        int w = _world.Screen.Width, h = _world.Screen.Height;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.RaycastTarget || !e.IsActiveAndEnabled || !Groups(e).BlocksRaycasts) continue;
            if (e.ComputeScreenRect(w, h, out _).Contains(screenPoint)) results.Add(e);
        }
    }

    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _scratch);
        return _scratch.Count > 0;
    }

    /// <summary>Whether the current pointer (first touch, else the mouse) is over a raycast target.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(PointerOf(_world.Input).Position);

    /// <summary>
    /// Adds every visible element's primitives, in hierarchy order; when <paramref name="counting"/> (nothing
    /// is drawn), in any order and without laying them out, since only how many there are is used.
    /// </summary>
    public void Collect(UIQueue queue, int width, int height, bool counting)
    {
        var elements = counting ? _elements : Ordered();
        float s = UIElement.ScaleFactor(width, height);
        foreach (var e in elements)
        {
            if (!e.IsActiveAndEnabled) continue;
            float alpha = Groups(e).Alpha;
            if (alpha <= 0f) continue;
            if (counting)
            {
                e.Draw(queue, default, alpha, s);
                continue;
            }
            var rect = e.ComputeScreenRect(width, height, out float scale);
            e.Draw(queue, rect, alpha, s * scale);
        }
    }

    /// <summary>Routes this frame's pointer to the elements.</summary>
    public void Route()
    {
        if (_elements.Count == 0 && _pressed is null) return;
        var p = PointerOf(_world.Input);
        if (p.Down)
        {
            _pressed = HandlerAt(p.Position);
            _pressed?.PointerDown(p.Position);
        }
        else if (p.Held) _pressed?.PointerDrag(p.Position);
        // A press and a release in the same frame are a tap: both run.
        if (p.Up && _pressed is { } pressed)
        {
            _pressed = null;
            bool inside = ReferenceEquals(HandlerAt(p.Position), pressed);
            pressed.PointerUp(p.Position, inside);
        }
    }

    /// <summary>
    /// The registered elements in hierarchy order, sorted in place by insertion: the order rarely changes
    /// between frames, and on sorted elements that is one comparison each.
    /// </summary>
    private List<UIElement> Ordered()
    {
        var elements = CollectionsMarshal.AsSpan(_elements);
        for (int i = 1; i < elements.Length; i++)
        {
            var e = elements[i];
            int j = i - 1;
            while (j >= 0 && HierarchyOrder.Compare(e, elements[j]) < 0)
            {
                elements[j + 1] = elements[j];
                j--;
            }
            elements[j + 1] = e;
        }
        return _elements;
    }

    private readonly record struct Pointer(Vector2 Position, bool Down, bool Held, bool Up);

    private static Pointer PointerOf(InputState input)
    {
        var s = input.Sample;
        if (s.TouchCount > 0 && s.Touches is { } touches)
        {
            var t = touches[0];
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new Pointer(t.Position, t.Phase == TouchPhase.Began, !up, up);
        }
        if (!input.MouseAsTouch) return new Pointer(s.MousePosition, false, false, false);
        return new Pointer(s.MousePosition, s.MouseWentDown, s.MouseHeld, s.MouseWentUp);
    }

    /// <summary>The element that takes a press at this point: the topmost hit, or its nearest ancestor that takes presses.</summary>
    private UIElement? HandlerAt(Vector2 point)
    {
        RaycastAll(point, _scratch);
        if (_scratch.Count == 0) return null;
        for (var e = _scratch[0]; e is not null; e = e.ParentElement)
        {
            if (!e.HandlesPointer) continue;
            return e.IsActiveAndEnabled && e.Interactable && Groups(e).Interactable ? e : null;
        }
        return null;
    }

    private readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts);

    private static GroupState Groups(UIElement e)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = e.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
        }
        return new GroupState(alpha, interactable, blocks);
    }
}
