/*
 * Checks how a line is built from strokes and how a mover then walks a point along it. Small
 * helpers build a line, fill it and bind a mover to it; the tests then advance a simulated world
 * in fixed steps of 0.02 seconds and read back position, direction and flags. The line needs its
 * points before StartMove, because a walk must have a next point to head for. Step lengths are
 * distances per fixed step, so with a constant length the expected position is the step count
 * times that length.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;
using static Game.Tests.Support.PresentationWorld;

namespace Game.Tests.Presentation;

public sealed class LineMoverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own world,
    /// which Dispose tears down.
    /// </summary>
    private readonly PresentationWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static LineRendererController Line(float spacing = 1f, Vector3 offset = default) =>
        Build<LineRendererController>("line", c => c.Configure(c.GameObject.AddComponent<LineRenderer>(), spacing, offset));

    /// <summary>
    /// Equal min and max give a constant step whatever the speed-up curve does, so tests can leave
    /// the curve null and predict positions by multiplication.
    /// </summary>
    private static LineMover Mover(LineRendererController line, float min = 0.1f, float max = 0.1f, AnimationCurve? curve = null, bool auto = true, int maxPositions = 100) =>
        Build<LineMover>("mover", m =>
        {
            m.SetLineRendererController(line);
            m.SetDeltaMoveDistance(min, max);
            m.Configure(curve, speedUpDuration: 0.5f, maxPositions, auto);
        });

    /// <summary>
    /// AddLastPosition stores a point just where it is given. AddPosition would resample the input
    /// to the spacing of 1 and lose points such as 0.25 or 1.05.
    /// </summary>
    private static LineRendererController LineThrough(params float[] zs)
    {
        var line = Line();
        foreach (var z in zs) line.AddLastPosition(new Vector3(0, 0, z));
        return line;
    }

    /// <summary>
    /// After the point at 0, the stroke to 3.5 yields points at 1, 2 and 3 and leaves 0.5 over. The
    /// line's offset is added to the stored points, so Y reads 0.1 although the input has 0.
    /// </summary>
    [Fact]
    public void Stroke_becomes_points_one_spacing_apart_and_the_remainder_waits()
    {
        var line = Line(1f, new Vector3(0, 0.1f, 0));
        line.AddPosition(new Vector3(0, 0, 0));
        Assert.Equal(new[] { new Vector3(0, 0.1f, 0) }, line.GetLinePositions());

        line.AddPosition(new Vector3(0, 0, 3.5f));
        var points = line.GetLinePositions();
        Assert.Equal(4, points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal(0.1f, points[i].Y, 5);
            Assert.Equal(i, points[i].Z, 5);
        }

        // Half a unit was left over; another 0.6 makes up one more spacing.
        line.AddPosition(new Vector3(0, 0, 4.1f));
        Assert.Equal(5, line.PositionCount);
        Assert.Equal(4f, line.GetLinePositions()[^1].Z, 5);

        // The end of a stroke is stored as it stands, though it lies only 0.1 past the point at 4.
        line.AddLastPosition(new Vector3(0, 0, 4.1f));
        Assert.Equal(4.1f, line.GetLinePositions()[^1].Z, 5);
        Assert.True(line.HasPosition);
        line.Clear();
        Assert.Equal(0, line.PositionCount);
        Assert.False(line.HasPosition);
    }

    /// <summary>
    /// Steps of zero or less never reach the end of a stroke, and a NaN distance fails any
    /// comparison with the spacing, so the call has to log an error and add nothing. The first
    /// point needs no spacing and is still stored, hence the count of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-1f, 5f)]
    [InlineData(1f, float.NaN)]
    public void Spacing_or_point_that_would_never_finish_appends_nothing(float spacing, float z)
    {
        _world.ExpectErrors("[LineRendererController.AddPosition]");
        var line = Line(spacing);
        line.AddPosition(Vector3.Zero);
        line.AddPosition(new Vector3(0, 0, z));
        Assert.Equal(1, line.PositionCount);
    }

    [Fact]
    public void Mover_stops_feeding_the_line_at_its_point_limit()
    {
        var line = Line(1f);
        var mover = Mover(line, maxPositions: 100);
        mover.AddPosition(Vector3.Zero);
        // The limit is checked before each stroke, so one long stroke may run past it.
        mover.AddPosition(new Vector3(0, 0, 150f));
        // The line holds one point when the long stroke arrives, which is under the limit of 100,
        // so 150 more are added: 0 to 150 makes 151.
        Assert.Equal(151, line.PositionCount);

        var full = Line(1f);
        var limited = Mover(full);
        // Filling the line directly, not through the mover, puts points 0 to 99 on it. The mover
        // then meets a line already at its limit, and its stroke to 120 adds nothing.
        full.AddPosition(Vector3.Zero);
        full.AddPosition(new Vector3(0, 0, 99f));
        Assert.Equal(100, full.PositionCount);
        limited.AddPosition(new Vector3(0, 0, 120f));
        Assert.Equal(100, full.PositionCount);
    }

    [Fact]
    public void Equal_step_lengths_advance_exactly_one_step_along_uneven_segments()
    {
        // The step from 1.0 to 1.1 crosses the whole segment between 1 and 1.05, so a step has to
        // carry its remainder into the following segments instead of stopping at a point.
        var mover = Mover(LineThrough(0f, 0.25f, 1f, 1.05f, 2f));
        mover.StartMove(0);
        for (int k = 1; k <= 19; k++)
        {
            _world.Frames(1);
            Assert.Equal(0.1f * k, mover.CurrentMovedPosition.Z, 4);
            Assert.Equal(new Vector3(0, 0, 1), mover.CurrentMovedDirection);
        }
        // After 19 steps the point is at 1.9, past point 3 at 1.05 and short of point 4 at 2.
        Assert.Equal(3, mover.CurrentMovePositionIndex);
    }

    [Fact]
    public void Step_length_rises_along_the_curve_over_the_speed_up_time()
    {
        // The line is 100 long so that 30 steps of at most 0.2 cannot reach its end, where the
        // walk would stop.
        var mover = Mover(LineThrough(0f, 100f), 0.05f, 0.2f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        mover.StartMove(0);
        var lengths = new List<float>();
        for (int k = 0; k < 30; k++)
        {
            _world.Frames(1);
            lengths.Add(mover.CurrentDeltaMoveDistance);
        }
        // Step k (from 1) is 0.02 k seconds into the walk: 0.05 + 0.15 * (0.02 k / 0.5), full speed from step 25.
        for (int k = 1; k <= 30; k++)
            Assert.Equal(0.05f + 0.15f * MathF.Min(1f, 0.04f * k), lengths[k - 1], 4);
        // The reported lengths must add up to the distance covered, which shows that the value
        // read after a step is the one that step used.
        float walked = lengths.Sum();
        Assert.Equal(walked, mover.CurrentMovedPosition.Z, 3);
    }

    [Fact]
    public void Passing_the_last_point_holds_for_one_step_then_lands_exactly_on_it()
    {
        var mover = Mover(LineThrough(0f, 1f), 0.3f, 0.3f);
        mover.StartMove(0);
        // Three steps reach 0.9; a fourth would reach 1.2, beyond the end at 1.
        _world.Frames(3);
        Assert.Equal(0.9f, mover.CurrentMovedPosition.Z, 4);

        // The overshooting step leaves the point where it was and the mover still moving, but
        // IsNotArrivedWhenMoving is already false. The landing and the IsArrived flag come one
        // step later.
        _world.Frames(1);
        Assert.Equal(0.9f, mover.CurrentMovedPosition.Z, 4);
        Assert.False(mover.IsArrived);
        Assert.True(mover.IsMoving);
        Assert.False(mover.IsNotArrivedWhenMoving);

        _world.Frames(1);
        Assert.Equal(new Vector3(0, 0, 1), mover.CurrentMovedPosition);
        Assert.True(mover.IsArrived);
        Assert.False(mover.IsMoving);
        Assert.Equal(1f, mover.CurrentMovedRateBetweenPositions);
        Assert.Equal(new Vector3(0, 0, 1), mover.CurrentMovedDirection);

        _world.Frames(3);
        Assert.Equal(new Vector3(0, 0, 1), mover.CurrentMovedPosition);
    }

    /// <summary>
    /// Segments of zero length use up no distance, so a step has to pass over them. Seven steps of
    /// 0.15 go beyond the end at 1; twenty leave room for the held step and the landing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(new[] { 0f, 1f, 1f })]
    public void Coincident_points_are_walked_through_without_stalling(float[] zs)
    {
        var mover = Mover(LineThrough(zs), 0.15f, 0.15f);
        mover.StartMove(0);
        _world.Frames(20);
        Assert.True(mover.IsArrived);
        Assert.Equal(new Vector3(0, 0, 1), mover.CurrentMovedPosition);
    }

    /// <summary>
    /// A negative begin index counts as 0. Beginning at 1 starts on the corner, so the direction is
    /// already that of the second segment, along x.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 0f)]
    [InlineData(1, 1, 1f)]
    public void Walk_starts_on_its_begin_point_facing_the_next_one(int begin, int index, float z)
    {
        var line = Line();
        foreach (var p in new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 1) }) line.AddLastPosition(p);
        var mover = Mover(line);
        mover.StartMove(begin);
        Assert.True(mover.IsMoving);
        Assert.Equal(index, mover.CurrentMovePositionIndex);
        Assert.Equal(new Vector3(0, 0, z), mover.CurrentMovedPosition);
        Assert.Equal(index == 0 ? new Vector3(0, 0, 1) : new Vector3(1, 0, 0), mover.CurrentMovedDirection);
        // The argument 7 lies beyond the three points and still gives the direction of the first
        // segment, not (1, 0, 0) of the last.
        Assert.Equal(new Vector3(0, 0, 1), mover.GetStartDirection(7));
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), mover.StartToEndDirection);
    }

    /// <summary>
    /// Three points have the indices 0 to 2. Index 2 exists but has no point after it to walk to,
    /// so it is refused just like 5.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Walk_from_the_last_point_or_beyond_is_refused(int begin)
    {
        _world.ExpectErrors("[LineMover.StartMove]");
        var mover = Mover(LineThrough(0f, 1f, 2f));
        mover.StartMove(begin);
        Assert.False(mover.IsMoving);
        Assert.Contains($"[LineMover.StartMove] begin index out of range - begin index: {begin}, position count: 3", Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Line_without_two_points_has_no_directions_and_cannot_be_walked()
    {
        var line = LineThrough(3f);
        var mover = Mover(line);
        mover.StartMove(0);
        Assert.False(mover.HasPosition);
        Assert.False(mover.IsMoving);
        Assert.Equal(Vector3.Zero, mover.GetStartDirection(0));
        Assert.Equal(Vector3.Zero, mover.StartToEndDirection);

        // Two points in the same place are zero apart. Normalising that difference would give NaN,
        // so the directions have to come back as zero.
        var closed = Mover(LineThrough(2f, 2f));
        Assert.Equal(Vector3.Zero, closed.StartToEndDirection);
        Assert.Equal(Vector3.Zero, closed.GetStartDirection(0));
    }

    [Fact]
    public void Stop_keeps_the_point_and_clears_reset_flags_line_or_both()
    {
        var line = LineThrough(0f, 1f);
        var mover = Mover(line, 0.3f, 0.3f);
        mover.StartMove(0);
        _world.Frames(2);
        mover.StopMove();
        _world.Frames(3);
        Assert.Equal(0.6f, mover.CurrentMovedPosition.Z, 4);
        Assert.False(mover.IsMoving);

        // A new walk starts from the first point again: three steps to 0.9, one held, one to land,
        // and one to spare.
        mover.StartMove(0);
        _world.Frames(6);
        Assert.True(mover.IsArrived);
        mover.StopMove();
        Assert.True(mover.IsArrived);

        // ClearLine drops the points and keeps the arrived flag, ClearState drops the flag and
        // keeps the points, and Clear ends the walk and empties the line.
        mover.ClearLine();
        Assert.True(mover.IsArrived);
        Assert.False(mover.HasPosition);

        line.AddLastPosition(Vector3.Zero);
        line.AddLastPosition(Vector3.One);
        mover.ClearState();
        Assert.False(mover.IsArrived);
        Assert.True(mover.HasPosition);

        mover.StartMove(0);
        mover.Clear();
        Assert.False(mover.IsMoving);
        Assert.Empty(mover.GetLinePositions());
    }

    [Fact]
    public void Without_auto_update_only_the_owners_steps_move_the_point()
    {
        var mover = Mover(LineThrough(0f, 5f), auto: false);
        mover.StartMove(0);
        _world.Frames(5);
        Assert.Equal(0f, mover.CurrentMovedPosition.Z);

        mover.ManualFixedUpdate();
        mover.ManualFixedUpdate();
        Assert.Equal(0.2f, mover.CurrentMovedPosition.Z, 4);

        // After a stop, an unforced ProcessMove does nothing, while a forced one still takes a
        // step of 0.1 from where the point stands.
        mover.StopMove();
        mover.ProcessMove(force: false);
        Assert.Equal(0.2f, mover.CurrentMovedPosition.Z, 4);
        mover.ProcessMove(force: true);
        Assert.Equal(0.3f, mover.CurrentMovedPosition.Z, 4);
    }
}
