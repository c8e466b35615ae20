/*
 * Checks that ScriptedInput turns lines of text into pointer state on the right frames, and that
 * Parse refuses malformed lines with their place and problem. The replay is read through the
 * static Input class after each step, as game code would.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void Events_replay_on_their_frames_and_the_pointer_holds_between_them()
    {
        using var tw = new TestWorld();
        tw.World.Input.Source = new ScriptedInput(ScriptedInput.Parse("2 down 0.5 0.25\n4 move 1 0.25 # drag right\n5 up 1 0.25\n", "t.txt"));
        var seen = new List<(bool Down, bool Held, bool Up, Vector3 Pos)>();
        // Frames count from 1, so seen[i] holds frame i + 1. Frame 3 has no event and must still
        // report the button as held.
        for (int i = 0; i < 5; i++)
        {
            tw.World.Step(TestWorld.FrameTime);
            seen.Add((Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0), Engine.Input.MousePosition));
        }
        Assert.Equal((false, false, false), (seen[0].Down, seen[0].Held, seen[0].Up));
        Assert.Equal((true, true, false), (seen[1].Down, seen[1].Held, seen[1].Up));
        // On a screen of 540 by 960, 0.5 and 0.25 become 270 and 240.
        Assert.Equal(new Vector3(270, 240, 0), seen[1].Pos);
        Assert.Equal((false, true, false), (seen[2].Down, seen[2].Held, seen[2].Up));
        Assert.Equal(new Vector3(540, 240, 0), seen[3].Pos);
        Assert.Equal((false, false, true), (seen[4].Down, seen[4].Held, seen[4].Up));
    }

    [Theory]
    [InlineData("1 down 0.5", "t.txt line 1: expected 'FRAME down|move|up X Y'")]
    [InlineData("\n0 down 0.5 0.5", "t.txt line 2: frame must be a whole number from 1")]
    [InlineData("3 tap 0.5 0.5", "t.txt line 1: event must be down, move or up")]
    [InlineData("3 down 1.5 0.5", "t.txt line 1: X and Y must be numbers from 0 to 1")]
    public void A_malformed_line_is_refused_with_the_file_line_and_problem(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "t.txt"));
        Assert.StartsWith(expected, e.Message);
    }
}
