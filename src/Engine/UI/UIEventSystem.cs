using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Pointer events and raycasts for the screen-space UI of the current world. Once per frame, right after
/// input is polled, the first touch (or the mouse standing in for it) is routed: a press goes to the
/// topmost element under it if that element, or an element above it in the hierarchy, takes presses
/// (button, slider, toggle) and is interactable; releasing inside the same element completes a click.
/// Works headless: only the drawing needs a window.
/// </summary>
public static class UIEventSystem
{
    private static readonly ConditionalWeakTable<World, State> States = new();

    /// <summary>Elements hit at a screen point (pixels, origin bottom left), topmost first.</summary>
    public static List<UIElement> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<UIElement>();
        RaycastAll(screenPoint, results);
        return results;
    }

    public static void RaycastAll(Vector2 screenPoint, List<UIElement> results)
    {
        results.Clear();
        var world = World.Current;
        var state = Of(world);
        var elements = state.Ordered();
        int w = world.Screen.Width, h = world.Screen.Height;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.RaycastTarget || !e.IsActiveAndEnabled || !Groups(e).BlocksRaycasts) continue;
            if (e.ComputeScreenRect(w, h, out _).Contains(screenPoint)) results.Add(e);
        }
    }

    public static bool IsPointerOverUI(Vector2 screenPoint)
    {
        var state = Of(World.Current);
        RaycastAll(screenPoint, state.Scratch);
        return state.Scratch.Count > 0;
    }

    /// <summary>Whether the current pointer (first touch, else the mouse) is over a raycast target.</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(PointerOf(World.Current.Input).Position);

    internal static void Register(UIElement e)
    {
        var world = e.GameObject.World ?? World.Current;
        var state = Of(world);
        if (!state.Hooked)
        {
            state.Hooked = true;
            world.FrameStarted += () => Route(world);
        }
        state.Elements.Add(e);
    }

    internal static void Unregister(UIElement e)
    {
        var state = Of(e.GameObject.World ?? World.Current);
        state.Elements.Remove(e);
        if (ReferenceEquals(state.Pressed, e)) state.Pressed = null;
    }

    /// <summary>Adds every visible element's primitives, in hierarchy order.</summary>
    internal static void Collect(World world, UIQueue queue, int width, int height)
    {
        var elements = Of(world).Ordered();
        float s = UIElement.ScaleFactor(width, height);
        foreach (var e in elements)
        {
            if (!e.IsActiveAndEnabled) continue;
            float alpha = Groups(e).Alpha;
            if (alpha <= 0f) continue;
            var rect = e.ComputeScreenRect(width, height, out float scale);
            e.Draw(queue, rect, alpha, s * scale);
        }
    }

    private static State Of(World world) => States.GetValue(world, static _ => new State());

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

    private static void Route(World world)
    {
        var state = Of(world);
        if (state.Elements.Count == 0 && state.Pressed is null) return;
        var p = PointerOf(world.Input);
        if (p.Down)
        {
            state.Pressed = HandlerAt(state, p.Position);
            state.Pressed?.PointerDown(p.Position);
        }
        else if (p.Held) state.Pressed?.PointerDrag(p.Position);
        // A press and a release in the same frame are a tap: both run.
        if (p.Up && state.Pressed is { } pressed)
        {
            state.Pressed = null;
            bool inside = ReferenceEquals(HandlerAt(state, p.Position), pressed);
            pressed.PointerUp(p.Position, inside);
        }
    }

    /// <summary>The element that takes a press at this point: the topmost hit, or its nearest ancestor that takes presses.</summary>
    private static UIElement? HandlerAt(State state, Vector2 point)
    {
        RaycastAll(point, state.Scratch);
        if (state.Scratch.Count == 0) return null;
        for (var e = state.Scratch[0]; e is not null; e = e.ParentElement)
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

    private sealed class State
    {
        public readonly List<UIElement> Elements = new();
        public readonly List<UIElement> Scratch = new();
        public UIElement? Pressed;
        public bool Hooked;

        /// <summary>The registered elements in hierarchy order (sorted in place).</summary>
        public List<UIElement> Ordered()
        {
            Elements.Sort(HierarchyOrder.Compare);
            return Elements;
        }
    }
}
