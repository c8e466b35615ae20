/*
 * Runs the line-drawing demo scene with a scripted pointer: a drag draws a path on the ground, and
 * the walker follows it, hops at the end and changes the sea's colour. The constructor installs a
 * headless renderer, builds the scene and keeps the mover and the walker for the tests. Drag
 * produces the pointer events in screen fractions, and the number of frames a test runs has to
 * cover the release of the finger.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;
using static Engine.ScriptedInput;
using PointerAction = Engine.ScriptedInput.Action;

namespace Game.Tests.Presentation;

public sealed class LineMoverDemoTests : IDisposable
{
    private readonly PresentationWorld _world = new();
    private readonly LineDrawingDemo _demo;
    private readonly LineMover _mover;
    private readonly Transform _walker;

    public LineMoverDemoTests()
    {
        RenderSystem.Install(_world.World, new HeadlessBackend());
        _demo = LineMoverDemoScene.Build();
        _mover = _demo.Mover!;
        _walker = _demo.Walker!;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A drag from (x0, y0) to (x1, y1) in screen fractions over <paramref name="moves"/> frames, starting at <paramref name="frame"/>.</summary>
    private static IEnumerable<Event> Drag(int frame, Vector2 from, Vector2 to, int moves)
    {
        // With frame 5 and 20 moves, the press is at 5, the moves at 6 to 25 and the release at
        // 26, so 27 frames take in the whole drag.
        yield return new Event(frame, PointerAction.Down, from);
        for (int i = 1; i <= moves; i++) yield return new Event(frame + i, PointerAction.Move, Vector2.Lerp(from, to, i / (float)moves));
        yield return new Event(frame + moves + 1, PointerAction.Up, to);
    }

    [Fact]
    public void Dragged_path_starts_at_the_walker_who_walks_it_to_the_end_and_hops()
    {
        var start = _walker.Position;
        _world.World.Input.Source = new ScriptedInput(Drag(5, new Vector2(0.5f, 0.4f), new Vector2(0.7f, 0.65f), 20));
        _world.Frames(27);

        var points = _mover.GetLinePositions();
        Assert.True(points.Length > 10, $"{points.Length} points");
        Assert.Equal(start.X, points[0].X, 3);
        Assert.Equal(start.Z, points[0].Z, 3);
        // Neighbouring points lie 0.3 apart, however far the pointer moved in a frame.
        for (int i = 1; i < points.Length; i++) Assert.Equal(0.3f, Vector3.Distance(points[i - 1], points[i]), 3);
        Assert.True(_mover.IsMoving);

        float highest = 0f;
        // Stops at the first arrival, and the loop below then gives the hop 30 frames in which to
        // reach its height.
        for (int i = 0; i < 600 && _demo.Arrivals == 0; i++) _world.Frames(1);
        for (int i = 0; i < 30; i++)
        {
            _world.Frames(1);
            highest = MathF.Max(highest, _walker.Position.Y);
        }
        Assert.Equal(1, _demo.Arrivals);
        // Height is set to zero on both sides, so that a hop still in the air does not count as
        // distance.
        Assert.True(Vector3.Distance(points[^1] with { Y = 0f }, _walker.Position with { Y = 0f }) < 1e-3f);
        Assert.True(highest > 0.5f, $"hop reached {highest}");
        Assert.Equal(PresentationContent.SeaColors[1], _demo.Sea!.CurrentBaseColor);
        _world.AssertNoErrors();
    }

    [Fact]
    public void Press_on_the_speed_slider_draws_nothing()
    {
        var slider = _demo.Speed!.ScreenRect.Center;
        // The slider's rectangle is in pixels while pointer events take fractions of the screen.
        var at = new Vector2(slider.X / Screen.Width, slider.Y / Screen.Height);
        // The finger leaves the slider during this drag, so it is the place of the press that must
        // keep the line empty.
        _world.World.Input.Source = new ScriptedInput(Drag(5, at, new Vector2(0.5f, 0.6f), 10));
        _world.Frames(20);
        Assert.Equal(0, _mover.TargetLine!.PositionCount);
        Assert.False(_mover.IsMoving);
    }
}
