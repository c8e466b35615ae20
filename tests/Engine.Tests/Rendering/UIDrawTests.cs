/*
 * Checks what the UI and text labels hand to the render backend. Each test installs a recording
 * backend on a fresh world, builds a small hierarchy, steps a frame and inspects the recorded
 * draws. The UI list holds the draws of the latest frame only, so a test can change the scene,
 * step again and compare afresh. Screen elements are recorded in UI, labels placed in the world in
 * Texts.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class UIDrawTests
{
    [Fact]
    public void Canvas_groups_multiply_the_alpha_of_everything_below_them()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        var outer = new GameObject("outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = GameObject.CreateChild("panel", outer.Transform);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = panel.AddComponent<UIImage>();
        image.Color = new Color(1, 0, 0, 0.8f);
        var text = GameObject.CreateChild("text", panel.Transform).AddComponent<UIText>();
        text.Text = "LEVEL 3";

        tw.Frames(1);
        Assert.Equal(2, backend.UI.Count);
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. The text has no alpha
        // set and ends at 0.5 * 0.5 = 0.25.
        Assert.Equal(0.2f, backend.UI[0].Color.A, 5);
        Assert.Equal(UIDrawKind.Text, backend.UI[1].Kind);
        Assert.Equal(0.25f, backend.UI[1].Color.A, 5);

        outer.GetComponent<CanvasGroup>()!.Alpha = 0f;
        tw.Frames(1);
        // At zero group alpha the elements are left out altogether, not submitted as transparent
        // draws.
        Assert.Empty(backend.UI);

        // Alpha goes back to 1 first, so the empty list that follows can only come from the
        // inactive object.
        outer.GetComponent<CanvasGroup>()!.Alpha = 1f;
        outer.SetActive(false);
        tw.Frames(1);
        Assert.Empty(backend.UI);
    }

    [Fact]
    public void Elements_draw_in_hierarchy_order_and_a_disabled_image_hides_only_itself()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        var first = new GameObject("first").AddComponent<UIRawImage>();
        var second = new GameObject("second").AddComponent<UIImage>();
        var child = GameObject.CreateChild("child", first.Transform).AddComponent<UIText>();
        child.Text = "x2";
        second.CornerRadius = 10f;

        tw.Frames(1);
        // Depth first: the child text comes right after its parent and before the second root,
        // though it was created last.
        Assert.Equal(new[] { UIDrawKind.Rect, UIDrawKind.Text, UIDrawKind.Rect }, backend.UI.Select(d => d.Kind));
        Assert.Equal(10f, backend.UI[2].CornerRadius);

        // This disables the component, not its object, so the child text is still drawn.
        first.Enabled = false;
        tw.Frames(1);
        Assert.Equal(new[] { UIDrawKind.Text, UIDrawKind.Rect }, backend.UI.Select(d => d.Kind));
    }

    [Fact]
    public void A_popping_image_scales_its_text_with_it()
    {
        using var tw = new TestWorld();
        tw.World.Screen.Width = 1080;
        tw.World.Screen.Height = 1920;
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        var image = new GameObject("clear").AddComponent<UIRawImage>();
        var text = GameObject.CreateChild("text", image.Transform).AddComponent<UIText>();
        text.Text = "LEVEL CLEAR!";
        text.FontSize = 40f;
        image.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        tw.Frames(1);
        // The 1080 x 1920 screen is twice the 540 x 960 reference and the parent is scaled by 1.5,
        // so 40 becomes 40 * 2 * 1.5 = 120.
        Assert.Equal(40f * 2f * 1.5f, backend.UI.Single(d => d.Kind == UIDrawKind.Text).FontSize, 3);
    }

    [Fact]
    public void Text_labels_face_the_camera_and_grow_with_their_object()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -5);
        cam.Transform.LookAt(Vector3.Zero);
        var label = new GameObject("label").AddComponent<TextLabel>();
        label.Text = "12";
        label.FontSize = 2f;
        label.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var hidden = new GameObject("hidden").AddComponent<TextLabel>();
        hidden.Text = "+10";
        hidden.Enabled = false;

        tw.Frames(1);
        // Exactly one draw also proves that the disabled label submits nothing.
        var draw = Assert.Single(backend.Texts);
        // Text space +x is the camera's right, +y its up, one unit is one em of 2 x 1.5.
        var right = Vector3.TransformNormal(Vector3.UnitX, draw.World);
        // TransformNormal ignores translation, so the length of each axis is the label's scale
        // alone: 2 * 1.5 = 3.
        var up = Vector3.TransformNormal(Vector3.UnitY, draw.World);
        Assert.Equal(3f, right.Length(), 4);
        Assert.True(Vector3.Distance(Vector3.Normalize(right), cam.Transform.Right) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Normalize(up), cam.Transform.Up) < 1e-4f);
        // Guards against mirrored text: a point further along the text must land further right on
        // the screen than the label's origin.
        Assert.True(cam.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, draw.World)).X > cam.WorldToScreenPoint(Vector3.Zero).X);
    }
}
