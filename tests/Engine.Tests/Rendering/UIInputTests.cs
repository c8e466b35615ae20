/*
 * Drives buttons, sliders and toggles with scripted input and checks the events they raise. A test
 * sets the script as the world's input source, queues pointer steps and then runs enough frames
 * for the script to play out. Nothing is handled until the world steps, so the asserts come after
 * the frames. Positions are screen pixels on the default 540 x 960 screen, where an element with
 * no position set sits centred on (270, 480).
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class UIInputTests
{
    /// <summary>
    /// A world with one centred button and a count of its clicks. Disposing it disposes the world,
    /// which also runs the check for logged errors.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld Tw = new();
        public readonly PointerScript Pointer = new();
        public readonly UIButton Button;
        public int Clicks;

        public Fixture()
        {
            Tw.World.Input.Source = Pointer;
            Button = new GameObject("button").AddComponent<UIButton>();
            Button.Size = new Vector2(200f, 100f); // centred: x 170..370, y 430..530
            Button.OnClick.AddListener(() => Clicks++);
        }

        /// <summary>
        /// The longest script, TwoTaps, has five steps, so eight frames play every case to its end.
        /// </summary>
        public void Run() => Tw.Frames(8);

        public void Dispose() => Tw.Dispose();
    }

    public enum Case { Tap, DragOutAndRelease, PressOutsideReleaseInside, TwoTaps, NotInteractable, GroupNotInteractable, CoveredByImage, InactiveGroup }

    [Theory]
    [InlineData(Case.Tap, 1)]
    [InlineData(Case.DragOutAndRelease, 0)]
    [InlineData(Case.PressOutsideReleaseInside, 0)]
    [InlineData(Case.TwoTaps, 2)]
    [InlineData(Case.NotInteractable, 0)]
    [InlineData(Case.GroupNotInteractable, 0)]
    [InlineData(Case.CoveredByImage, 0)]
    [InlineData(Case.InactiveGroup, 0)]
    public void A_click_is_a_press_and_release_inside_an_interactable_button(Case c, int expected)
    {
        using var f = new Fixture();
        var p = f.Pointer;
        switch (c)
        {
            case Case.Tap: p.Press(270, 480).Release(270, 480); break;
            // y 700 lies below or above the button's 430..530 range, so the release misses it and
            // the press comes to nothing.
            case Case.DragOutAndRelease: p.Press(270, 480).Drag(270, 700).Release(270, 700); break;
            // The pointer is over the button on release, but the press began elsewhere, so it
            // doesn't count.
            case Case.PressOutsideReleaseInside: p.Press(20, 20).Drag(270, 480).Release(270, 480); break;
            // Both taps stay inside the button. The second moves ten pixels between press and
            // release and still clicks.
            case Case.TwoTaps: p.Press(200, 450).Release(200, 450).Press(350, 520).Drag(360, 510).Release(360, 510); break;
            case Case.NotInteractable: f.Button.IsInteractable = false; p.Press(270, 480).Release(270, 480); break;
            case Case.GroupNotInteractable:
                f.Button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                p.Press(270, 480).Release(270, 480);
                break;
            case Case.CoveredByImage:
                // The cover fills the screen and is created after the button, so it lies on top
                // and takes the press.
                new GameObject("cover").AddComponent<UIImage>().Size = new Vector2(540f, 960f);
                p.Press(270, 480).Release(270, 480);
                break;
            case Case.InactiveGroup:
                // Only the parent is deactivated; the button must stop reacting because of its
                // ancestor.
                var root = new GameObject("root");
                root.AddComponent<CanvasGroup>();
                f.Button.Transform.SetParent(root.Transform);
                root.SetActive(false);
                p.Press(270, 480).Release(270, 480);
                break;
        }
        f.Run();
        Assert.Equal(expected, f.Clicks);
    }

    [Fact]
    public void Pressing_the_text_on_a_button_clicks_the_button()
    {
        using var f = new Fixture();
        var text = GameObject.CreateChild("label", f.Button.Transform).AddComponent<UIText>();
        // With this set the text itself is the topmost hit, so the click has to pass from it up to
        // the button.
        text.RaycastTarget = true;
        text.Size = new Vector2(100f, 40f);
        f.Pointer.Press(270, 480).Release(270, 480);
        f.Run();
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_press_is_routed_at_the_screen_size_of_its_own_frame_and_before_that_frame_updates()
    {
        using var f = new Fixture();
        var order = new List<string>();
        f.Button.OnClick.AddListener(() => order.Add("click"));
        // The recorder writes into the same list as the click listener, which gives one shared
        // order of events.
        new GameObject("watcher").AddComponent<UpdateRecorder>().Seen = order;
        // The screen doubles in the frame of the press: only the new size puts the centred button under it.
        f.Tw.World.Screen.Source = new GrowingScreen();
        // (540, 960) is the centre of the 1080 x 1920 screen. At the old size the button spans x
        // 170..370, so a press routed with that size would miss.
        f.Pointer.Press(540, 960).Release(540, 960);
        f.Tw.Frames(2);
        // The press frame gives the first update. In the release frame the click comes before that
        // frame's update.
        Assert.Equal(new[] { "update", "click", "update" }, order);
    }

    private sealed class GrowingScreen : IScreenSource
    {
        /// <summary>
        /// Overwrites the width and height each time the screen is read, so the new size takes hold
        /// in the first frame stepped.
        /// </summary>
        public void Read(ScreenState screen) => (screen.Width, screen.Height) = (1080, 1920);
    }

    private sealed class UpdateRecorder : Behaviour
    {
        public List<string> Seen = new();
        protected internal override void Update() => Seen.Add("update");
    }

    [Fact]
    public void A_touch_drives_the_button_like_the_mouse()
    {
        using var tw = new TestWorld();
        var touches = new TouchScript();
        tw.World.Input.Source = touches;
        var button = new GameObject("b").AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        tw.Frames(4);
        Assert.Equal(1, clicks);
    }

    private sealed class TouchScript : IInputSource
    {
        public void Poll(int frame, ref PointerSample sample)
        {
            // Touch 0 begins in frame 1 and ends at the same spot in frame 2; later frames leave
            // the sample as it was passed in.
            if (frame > 2) return;
            sample.Touches = new[] { new Touch(0, new Vector2(270, 480), frame == 1 ? TouchPhase.Began : TouchPhase.Ended) };
            sample.TouchCount = 1;
        }
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_between_its_ends()
    {
        using var tw = new TestWorld();
        var pointer = new PointerScript();
        tw.World.Input.Source = pointer;
        var slider = new GameObject("s").AddComponent<UISlider>();
        slider.Size = new Vector2(400f, 40f); // x 70..470
        slider.MinValue = 10f;
        slider.MaxValue = 110f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        pointer.Press(170, 480).Drag(370, 480).Drag(900, 480).Release(900, 480);
        tw.Frames(6);
        // The value follows the pointer's share of the track: (170 - 70) / 400 = 0.25 gives 10 +
        // 0.25 * 100 = 35, and 370 gives 85. 900 is past the end and is held at 110. The release
        // there changes nothing, so it adds no fourth event.
        Assert.Equal(new[] { 35f, 85f, 110f }, seen);
        Assert.Equal(110f, slider.Value);

        // Setting without notice still clamps to the range, -50 to 10, but raises no event, so the
        // count stays at 3.
        slider.SetValueWithoutNotify(-50f);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_reports_the_new_state()
    {
        using var tw = new TestWorld();
        var pointer = new PointerScript();
        tw.World.Input.Source = pointer;
        var toggle = new GameObject("t").AddComponent<UIToggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        pointer.Press(270, 480).Release(270, 480).Press(270, 480).Release(270, 480);
        tw.Frames(6);
        // The toggle starts off, so the first click reports true and the second false.
        Assert.Equal(new[] { true, false }, seen);
    }
}
