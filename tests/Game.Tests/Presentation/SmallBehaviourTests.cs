/*
 * Checks a set of small independent components: rotation, placement, hiding and revealing objects,
 * a gain that is kept up for a while, and a few user interface helpers. The Build helper runs its
 * callback before the component wakes, which matters for those that do their work on waking. Those
 * that work per step are given frames before the test reads the result.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;
using static Game.Tests.Support.PresentationWorld;

namespace Game.Tests.Presentation;

public sealed class SmallBehaviourTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random draws the same on each run.
    /// </summary>
    private readonly PresentationWorld _world = new(seed: 7);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Two degrees a step for 50 steps make 100 degrees.
    /// </summary>
    [Fact]
    public void Auto_rotation_turns_a_hundred_degrees_about_its_own_up_in_fifty_steps()
    {
        var spinner = Build<AutoRotation>("spinner", r =>
        {
            r.Configure(new Vector3(0, 2, 0));
            r.Transform.LocalRotation = MathEx.Euler(0, 0, 90); // lying on its side: own up is world -x
        });
        var before = spinner.Transform.LocalRotation;

        _world.Frames(50);

        // Multiplying on the right turns about the object's own axis. On the left it would turn
        // about the world's up, which for an object lying on its side ends in a different pose.
        var expected = before * MathEx.AngleAxis(100f, MathEx.Up);
        Assert.True(MathEx.Angle(expected, spinner.Transform.LocalRotation) < 0.01f);
        Assert.Equal(100f, MathEx.Angle(before, spinner.Transform.LocalRotation), 2);
    }

    /// <summary>
    /// A constrained axis takes the angle of the component's own object, here 45, 60 or 75. Those
    /// values lie outside the random ranges, so a mix-up between the two sources fails the test.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void Random_rotation_keeps_constrained_axes_and_draws_the_others_in_range(bool cx, bool cy, bool cz)
    {
        var target = new GameObject("target").Transform;
        Build<RandomRotationAwaken>("randomiser", r =>
        {
            r.Configure(target, new RandomRotationAwakenSettings
            {
                MinX = 10f, MaxX = 20f, MinY = 100f, MaxY = 110f, MinZ = 300f, MaxZ = 310f,
                ConstraintX = cx, ConstraintY = cy, ConstraintZ = cz,
            });
            r.Transform.Rotation = MathEx.Euler(45f, 60f, 75f);
        });

        // X stays below 90 degrees in both cases, so the angles read back from the rotation are
        // the ones put in. The slack of 0.01 covers rounding on the way through the rotation.
        var e = target.EulerAngles;
        if (cx) Assert.Equal(45f, e.X, 2); else Assert.InRange(e.X, 10f - 0.01f, 20f + 0.01f);
        if (cy) Assert.Equal(60f, e.Y, 2); else Assert.InRange(e.Y, 100f - 0.01f, 110f + 0.01f);
        if (cz) Assert.Equal(75f, e.Z, 2); else Assert.InRange(e.Z, 300f - 0.01f, 310f + 0.01f);
    }

    [Fact]
    public void Sync_components_copy_the_targets_world_placement_when_created_or_every_step()
    {
        var parent = Point("parent", new Vector3(0, 10, 0));
        var target = new GameObject("target").Transform;
        target.SetParent(parent, false);
        target.LocalPosition = new Vector3(1, 2, 3);
        target.LocalRotation = MathEx.Euler(0, 90, 0);

        var perStep = Build<SyncTransform>("per step", s => s.Configure(target));
        var atOnce = Build<TransformSynchronization>("at once", s => s.Configure(target));
        // The world position is the parent's (0, 10, 0) plus the local (1, 2, 3). One component
        // copies it on waking, while the other is still at the origin until its first step.
        Assert.Equal(new Vector3(1, 12, 3), atOnce.Transform.Position);
        Assert.Equal(Vector3.Zero, perStep.Transform.Position);

        // Turning the parent moves the target in the world without changing its local values, so
        // copying local placement would be caught here.
        parent.Rotation = MathEx.Euler(0, 90, 0);
        _world.Frames(1);
        foreach (var t in new[] { perStep.Transform, atOnce.Transform })
        {
            Assert.True(Vector3.Distance(target.Position, t.Position) < 1e-4f);
            Assert.True(MathEx.Angle(target.Rotation, t.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void Listed_objects_are_hidden_when_the_component_wakes()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var untouched = new GameObject("c");
        // The null entry has to be skipped, and b after it still be hidden.
        Build<DisableObjectsOnAwake>("hider", d => d.Objects.AddRange(new GameObject?[] { a, null, b }));
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(untouched.ActiveSelf);
    }

    /// <summary>
    /// The keep time of 0.5 seconds is 25 steps. A refresh after 15 starts it anew, so the target
    /// rate never drops during the loop.
    /// </summary>
    [Fact]
    public void Gain_stays_up_while_refreshed_and_falls_half_a_second_after_the_last_refresh()
    {
        var gain = Build<GainKeeper>("gain", g => g.Configure(chaserDeltaMultiplier: 0.2f, keepDuration: 0.5f, minValue: 10f, maxValue: 30f));
        Assert.Equal(10f, gain.CurrentValue);

        // Refresh every 0.3 s (15 steps) for 1.5 s.
        for (int i = 0; i < 5; i++)
        {
            gain.BeginGain();
            for (int s = 0; s < 15; s++)
            {
                _world.Frames(1);
                Assert.Equal(1f, gain.TargetRate);
            }
        }
        Assert.True(gain.IsGaining);
        // By now the current rate has had 75 steps to close in on 1, so the value is near its
        // maximum of 30.
        Assert.Equal(30f, gain.CurrentValue, 1);

        // 0.3 s have gone since the last refresh; the keep time runs out 0.2 s (ten steps) later, or one
        // step after that when the float clock lands a hair short of the end.
        _world.Frames(9);
        Assert.Equal(1f, gain.TargetRate);
        _world.Frames(2);
        Assert.Equal(0f, gain.TargetRate);

        // The current rate only eases towards the new target of 0, so IsGaining lasts a few steps
        // longer and ends once the rate is at one half or below.
        int steps = 0;
        while (gain.IsGaining) { _world.Frames(1); steps++; }
        Assert.True(gain.CurrentRate <= 0.5f);
        Assert.InRange(steps, 1, 5);

        // Reset drops both rates to 0 at once, without the keep time or the easing.
        gain.BeginGain();
        gain.Reset();
        Assert.Equal(0f, gain.CurrentRate);
        Assert.Equal(0f, gain.TargetRate);
    }

    [Fact]
    public void Child_stack_hides_its_children_and_reveals_them_in_order_stopping_at_the_last()
    {
        var root = new GameObject("stack");
        root.SetActive(false);
        // ToArray forces the children to be made now. They have to exist before the root is
        // activated, since the manager gathers and hides its children as it wakes.
        var children = Enumerable.Range(0, 3).Select(i => GameObject.CreateChild("child" + i, root.Transform)).ToArray();
        var stack = root.AddComponent<ChildActivationStackManager>();
        root.SetActive(true);

        Assert.Equal(3, stack.PoolCount);
        Assert.All(children, c => Assert.False(c.ActiveSelf));

        // Five calls on three children: after the third, the last child is returned again, and
        // those already shown stay shown.
        var shown = Enumerable.Range(0, 5).Select(_ => stack.ActivateNext()).ToArray();
        Assert.Equal(new[] { children[0], children[1], children[2], children[2], children[2] }, shown);
        Assert.All(children, c => Assert.True(c.ActiveSelf));

        var empty = Build<ChildActivationStackManager>("empty");
        Assert.Null(empty.ActivateNext());
        Assert.Equal(0, empty.PoolCount);
    }

    [Fact]
    public void Relative_element_sits_at_its_screen_fraction_and_follows_a_resize()
    {
        _world.World.Screen.Width = 1080;
        _world.World.Screen.Height = 1920;
        var image = new GameObject("badge").AddComponent<UIImage>();
        // Anchor and position are set to something else beforehand, so the placer has to override
        // both to put the centre where it belongs.
        image.Anchor = new Vector2(1f, 1f);
        image.Position = new Vector2(-40f, -40f);
        Build<UIRelativeTransform>("placer", p => p.Configure(image, posLeftPercentage: 0.25f, posTopPercentage: 0.75f));

        _world.Frames(1);
        // A quarter of 1080 is 270 and three quarters of 1920 are 1440. After the resize the same
        // fractions give 135 and 720.
        Assert.Equal(new Vector2(270f, 1440f), image.ScreenRect.Center);

        _world.World.Screen.Width = 540;
        _world.World.Screen.Height = 960;
        _world.Frames(1);
        Assert.Equal(new Vector2(135f, 720f), image.ScreenRect.Center);
    }

    [Fact]
    public void Toggle_button_shows_the_on_or_off_picture()
    {
        var on = new Texture2D(2, 2) { Name = "on" };
        var off = new Texture2D(2, 2) { Name = "off" };
        var button = new GameObject("sound").AddComponent<UIButton>();
        var toggle = Build<UIToggleButton>("toggle", t => t.Configure(button, on, off));

        toggle.SetEnabled(true);
        Assert.Same(on, button.Texture);
        toggle.SetEnabled(false);
        Assert.Same(off, button.Texture);
    }

    /// <summary>
    /// The text needs a point as decimal sign whatever the machine's culture, where "0,5" might
    /// otherwise appear. The label is written during a step, so a frame has to run after the slider
    /// changes.
    /// </summary>
    [Fact]
    public void Slider_value_is_shown_in_invariant_text_each_step()
    {
        var slider = new GameObject("volume").AddComponent<UISlider>();
        var text = new GameObject("label").AddComponent<UIText>();
        var shower = Build<SliderValueVisibility>("shower", v => v.Configure(slider, text));
        slider.Value = 0.5f;
        _world.Frames(1);
        Assert.Equal("0.5", text.Text);
        Assert.Equal(0.5f, shower.SliderValue);

        slider.Value = 0.125f;
        _world.Frames(1);
        Assert.Equal("0.125", text.Text);
    }
}
