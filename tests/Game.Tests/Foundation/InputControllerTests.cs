/*
 * Checks how InputController turns touches or the mouse into press, move and release states,
 * positions and directions. A test scripts one pointer state per frame on ScriptedPointer, then
 * calls Sample once for each; Sample steps the world and lets the controller read the input. The
 * states come from comparing a sample with the one before, so the number and order of samples
 * matter. Once the script has run out, the pointer counts as not touching.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class InputControllerTests : IDisposable
{
    private const float FixedStep = 0.02f;

    private readonly FoundationWorld _world = new();
    private readonly ScriptedPointer _pointer = new();
    private readonly InputController _input = new();

    public InputControllerTests()
    {
        // The expected normalised values in these tests divide by this width and height, so
        // changing the size means changing them too. MouseAsTouch is off by default here, and the
        // mouse tests switch it on.
        _world.World.Screen.Width = 1080;
        _world.World.Screen.Height = 1920;
        _world.World.Input.Source = _pointer;
        _world.World.Input.MouseAsTouch = false;
    }

    public void Dispose() => _world.Dispose();

    private static Touch Finger(float x, float y, TouchPhase phase, int id = 0) => new(id, new Vector2(x, y), phase);

    /// <summary>One frame of one fixed step, then one sample, as the game's fixed step takes it.</summary>
    private void Sample()
    {
        // The step has to come first, since it brings in the next scripted frame. Sampling before
        // it would read the previous state.
        _world.World.Step(FixedStep);
        _input.ManualFixedUpdate();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_sample_with_nothing_touched_is_up_but_not_a_release_and_keeps_the_initial_values(bool mouseAsTouch)
    {
        _world.World.Input.MouseAsTouch = mouseAsTouch;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), _input.NormalizedInputPosition);

        Sample();

        Assert.True(_input.IsUp);
        // A release needs a sample that was down before it, so an untouched start is up without
        // being released.
        Assert.False(_input.IsReleased);
        Assert.False(_input.IsDown || _input.IsPressed || _input.IsMove);
        Assert.Equal(Vector3.Zero, _input.InputPosition);
        // With no touch yet, the normalised position keeps its starting value of 0.5 and is not
        // recomputed from the zero InputPosition.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), _input.NormalizedInputPosition);
        Assert.True(_input.PrevIsUp);
    }

    [Fact]
    public void Press_then_move_reports_a_zero_delta_first_and_then_the_movement_normalised_by_the_screen()
    {
        _pointer.Touches(Finger(100, 200, TouchPhase.Began));
        _pointer.Touches(Finger(130, 200, TouchPhase.Moved));

        Sample();
        Assert.True(_input.IsPressed && _input.IsDown);
        Assert.False(_input.IsMove || _input.IsUp);
        // There is no earlier position to measure from on the press sample, so the delta is zero
        // instead of a jump from the origin to (100, 200).
        Assert.Equal(Vector3.Zero, _input.DeltaInputPosition);
        Assert.Equal(new Vector3(100, 200, 0), _input.PressedPosition);
        Assert.Equal(new Vector3(100f / 1080f, 200f / 1920f, 0f), _input.NormalizedInputPosition);
        // Maps the screen from 0..1 to -1..1 with the centre at 0: x is 100 / 1080, about 0.093,
        // which becomes about -0.815.
        Assert.Equal(new Vector3(100f / 1080f * 2f - 1f, 200f / 1920f * 2f - 1f, 0f), _input.NormalizedCentroidInputPosition);
        Assert.Equal(0f, _input.InputRightAxis);

        Sample();
        Assert.True(_input.IsMove && _input.IsDown);
        Assert.False(_input.IsPressed);
        Assert.Equal(new Vector3(30, 0, 0), _input.DeltaInputPosition);
        Assert.Equal(30f / 1080f, _input.DeltaInputPositionNormalizedScreen.X);
        Assert.Equal(new Vector3(100, 200, 0), _input.BeforeInputPosition);
        Assert.Equal(new Vector3(30, 0, 0), _input.DiffPressedInputPosition);
        Assert.Equal(new Vector3(30f / 1080f, 0f, 0f), _input.DiffPressedInputPositionNormalizedScreen);
        Assert.Equal(Vector3.UnitX, _input.Direction);
        Assert.Equal(Vector3.UnitX, _input.DeltaDirection);
        Assert.Equal(1f, _input.InputRightAxis);
        // The finger moved along x alone, yet the forward axis is 1 too, so a zero difference
        // counts as positive while moving. The axis is 0 only when there is no movement to judge,
        // as on release.
        Assert.Equal(1f, _input.InputForwardAxis);
    }

    [Fact]
    public void Holding_still_after_a_move_gives_zero_delta_while_the_direction_still_points_from_the_press()
    {
        _pointer.Touches(Finger(500, 900, TouchPhase.Began));
        _pointer.Touches(Finger(400, 600, TouchPhase.Moved));
        _pointer.Touches(Finger(400, 600, TouchPhase.Stationary));
        Sample();
        Sample();

        Sample();

        Assert.True(_input.IsMove);
        Assert.Equal(Vector3.Zero, _input.DeltaInputPosition);
        Assert.Equal(Vector3.Zero, _input.DeltaDirection);
        // Measured from the press at (500, 900) to (400, 600), so it survives a still frame, while
        // the delta compares with the previous sample and drops to zero.
        Assert.Equal(new Vector3(-100, -300, 0), _input.DiffPressedInputPosition);
        // Normalising involves a square root, so a small distance is allowed instead of exact
        // equality. The axes below are plain signs, -1 and not the direction's components.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, -3, 0)), _input.Direction) < 1e-6f);
        Assert.Equal(-1f, _input.InputForwardAxis);
        Assert.Equal(-1f, _input.InputRightAxis);
    }

    [Fact]
    public void Ended_touch_still_counts_as_down_and_the_next_empty_sample_is_the_release()
    {
        _pointer.Touches(Finger(100, 100, TouchPhase.Began));
        _pointer.Touches(Finger(160, 100, TouchPhase.Moved));
        _pointer.Touches(Finger(200, 100, TouchPhase.Ended));
        Sample();
        Sample();

        Sample();
        // The frame that reports Ended still carries a position, so it is processed as a last move
        // from 160 to 200. The release follows one sample later, when no touch is left.
        Assert.True(_input.IsDown && _input.IsMove);
        Assert.Equal(new Vector3(40, 0, 0), _input.DeltaInputPosition);

        Sample();
        Assert.True(_input.IsUp && _input.IsReleased);
        Assert.False(_input.IsDown || _input.IsMove);
        Assert.Equal(new Vector3(200, 100, 0), _input.InputPosition);
        Assert.Equal(Vector3.Zero, _input.DeltaInputPosition);
        Assert.Equal(Vector3.Zero, _input.DeltaInputPositionNormalizedScreen);
        Assert.Equal(Vector3.Zero, _input.DiffPressedInputPosition);
        Assert.Equal(Vector3.Zero, _input.Direction);
        // The delta is cleared on release but DeltaDirection keeps the last movement's direction,
        // unlike holding still, which resets it to zero.
        Assert.Equal(Vector3.UnitX, _input.DeltaDirection);
        Assert.Equal(0f, _input.InputForwardAxis);

        Sample();
        Assert.True(_input.IsUp);
        // IsReleased lasts for one sample, while IsUp stays true.
        Assert.False(_input.IsReleased);
    }

    [Fact]
    public void Cancelled_touch_is_up_at_once_and_keeps_the_last_position()
    {
        _pointer.Touches(Finger(300, 300, TouchPhase.Began));
        _pointer.Touches(Finger(900, 900, TouchPhase.Canceled));
        Sample();

        Sample();

        Assert.True(_input.IsUp && _input.IsReleased);
        Assert.False(_input.IsDown);
        // A cancelled touch is dropped together with its position, so (900, 900) is not taken
        // over. Unlike Ended, it releases in the same sample.
        Assert.Equal(new Vector3(300, 300, 0), _input.InputPosition);
    }

    [Fact]
    public void Only_the_first_of_two_fingers_counts()
    {
        // The second finger moves 300 to the left, so mixing it into the result would show clearly
        // in the delta.
        _pointer.Touches(Finger(100, 100, TouchPhase.Began, 0), Finger(800, 800, TouchPhase.Began, 1));
        _pointer.Touches(Finger(110, 100, TouchPhase.Moved, 0), Finger(500, 800, TouchPhase.Moved, 1));
        Sample();

        Sample();

        Assert.Equal(new Vector3(110, 100, 0), _input.InputPosition);
        Assert.Equal(new Vector3(10, 0, 0), _input.DeltaInputPosition);
    }

    [Fact]
    public void Finger_lifted_and_put_down_between_samples_is_seen_as_held_with_a_jump()
    {
        _pointer.Touches(Finger(100, 100, TouchPhase.Began));
        _pointer.Touches(Finger(700, 100, TouchPhase.Began));
        Sample();

        Sample();

        Assert.True(_input.IsMove);
        // Whether a press is new depends on the previous sample being up, not on the Began phase.
        // With no empty sample between the two touches, the hold continues and the delta is 700 -
        // 100 = 600.
        Assert.False(_input.IsPressed);
        Assert.Equal(new Vector3(600, 0, 0), _input.DeltaInputPosition);
    }

    [Fact]
    public void Mouse_stands_in_for_the_touch_where_it_is_the_touch()
    {
        _world.World.Input.MouseAsTouch = true;
        _pointer.Mouse(540, 960, held: true, wentDown: true);
        _pointer.Mouse(600, 960, held: true);
        _pointer.Mouse(620, 1000, held: false, wentUp: true);
        _pointer.Mouse(10, 10, held: false);

        Sample();
        Assert.True(_input.IsPressed);
        // (540, 960) is the exact centre of the 1080 by 1920 screen, which maps to zero.
        Assert.Equal(Vector3.Zero, _input.NormalizedCentroidInputPosition);

        Sample();
        Assert.True(_input.IsMove);
        Assert.Equal(new Vector3(60, 0, 0), _input.DeltaInputPosition);

        Sample();
        // Letting go of the mouse button releases in that same sample, without the extra down
        // sample an ended touch gives, yet the position where it was let go is still taken.
        Assert.True(_input.IsReleased);
        Assert.Equal(new Vector3(620, 1000, 0), _input.InputPosition);

        Sample();
        Assert.False(_input.IsReleased);
        // The mouse has moved to (10, 10) with the button up, and hovering must not change the
        // stored position.
        Assert.Equal(new Vector3(620, 1000, 0), _input.InputPosition);
    }

    [Fact]
    public void Touches_are_ignored_while_the_mouse_stands_in()
    {
        _world.World.Input.MouseAsTouch = true;
        _pointer.Touches(Finger(100, 100, TouchPhase.Began));

        Sample();

        Assert.True(_input.IsUp);
        Assert.Equal(Vector3.Zero, _input.InputPosition);
    }
}
