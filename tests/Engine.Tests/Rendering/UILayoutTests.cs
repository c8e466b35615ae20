/*
 * Checks where UI elements end up on the screen and which of them a point hits. Rectangles are
 * given in reference pixels and resolved from anchor, pivot, position and size against the parent
 * element, or the screen for a root. Raycasts then test points against those same rectangles. The
 * expected numbers rest on the 540 x 960 reference size, which is also the screen size wherever a
 * test sets none.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class UILayoutTests
{
    /// <summary>
    /// Makes an element with its whole layout set, as a root when no parent is given.
    /// </summary>
    private static T Element<T>(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Transform? parent = null) where T : UIElement, new()
    {
        var go = parent is null ? new GameObject("ui") : GameObject.CreateChild("ui", parent);
        var e = go.AddComponent<T>();
        e.Anchor = anchor;
        e.Pivot = pivot;
        e.Position = position;
        e.Size = size;
        return e;
    }

    /// <summary>
    /// Anchor picks a point on the screen, position shifts it, pivot says which point of the
    /// element lands there. In the fourth row the scale is 2: the size is 800 x 160, x is 540 - 400
    /// = 140 and y is 1920 - 60 - 160 = 1700. In the last row only the width doubled and the scale
    /// stays 1, the smaller of the two ratios.
    /// </summary>
    [Theory]
    // screen,      anchor,   pivot,     position,   size        -> x, y, w, h
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 220f, 455f, 100f, 50f)]
    [InlineData(540, 960, 1f, 1f, 1f, 1f, -10f, -20f, 80f, 80f, 450f, 860f, 80f, 80f)]
    [InlineData(540, 960, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f, 0f, 0f, 540f, 960f)]
    [InlineData(1080, 1920, 0.5f, 1f, 0.5f, 1f, 0f, -30f, 400f, 80f, 140f, 1700f, 800f, 160f)]
    [InlineData(1080, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 490f, 430f, 100f, 100f)]
    public void Reference_pixels_scale_with_the_window_and_anchor_to_the_screen(int sw, int sh, float ax, float ay, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var tw = new TestWorld();
        tw.World.Screen.Width = sw;
        tw.World.Screen.Height = sh;
        var e = Element<UIImage>(new Vector2(ax, ay), new Vector2(px, py), new Vector2(x, y), new Vector2(w, h));
        Assert.Equal(new Rect(ex, ey, ew, eh), e.ScreenRect);
    }

    [Fact]
    public void Children_anchor_to_their_parent_and_follow_its_scale_about_its_pivot()
    {
        using var tw = new TestWorld();
        var parent = Element<UIRawImage>(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var child = Element<UIText>(new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(50f, 20f), parent.Transform);
        // The parent covers x 170..370 and y 430..530. The child's right edge sits on the
        // parent's, so x is 370 - 50 = 320.
        Assert.Equal(new Rect(320f, 430f, 50f, 20f), child.ScreenRect);

        // Doubling about the centre moves the parent's right edge to 470. The child doubles too
        // and keeps to that edge: 470 - 100 = 370.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new Rect(70f, 380f, 400f, 200f), parent.ScreenRect);
        Assert.Equal(new Rect(370f, 380f, 100f, 40f), child.ScreenRect);
    }

    [Fact]
    public void A_stretched_element_fills_its_parent()
    {
        using var tw = new TestWorld();
        var parent = Element<UIImage>(new Vector2(0f, 0f), Vector2.Zero, new Vector2(10f, 20f), new Vector2(200f, 100f));
        var fill = GameObject.CreateChild("fill", parent.Transform).AddComponent<UIImage>();
        fill.Stretch();
        Assert.Equal(parent.ScreenRect, fill.ScreenRect);
    }

    [Fact]
    public void Raycasts_list_hits_topmost_first_and_skip_what_cannot_be_hit()
    {
        using var tw = new TestWorld();
        var back = Element<UIImage>(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var front = Element<UIButton>(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), back.Transform);
        // This text covers the button but is missing from the hits below, as its RaycastTarget is
        // not switched on.
        Element<UIText>(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), front.Transform);
        // Created last and enabled, this would be the topmost hit at the centre; disabled, it must
        // not appear.
        var hidden = Element<UIImage>(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        hidden.Enabled = false;
        var centre = new Vector2(270f, 480f);

        Assert.Equal(new UIElement[] { front, back }, UIEventSystem.RaycastAll(centre));
        // The back image spans x 120..420 and y 330..630, the button only 220..320 and 430..530,
        // so this point hits the back alone.
        Assert.Equal(new UIElement[] { back }, UIEventSystem.RaycastAll(new Vector2(140f, 350f)));
        Assert.False(UIEventSystem.IsPointerOverUI(new Vector2(10f, 10f)));

        // The group sits on the back image, yet the button under it stops being hit as well.
        back.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Empty(UIEventSystem.RaycastAll(centre));
    }
}
