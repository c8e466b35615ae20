/*
 * Records a made-up pointer through InputRecorder while a world runs, then plays the script in a
 * second world and expects the same samples frame by frame. The recorder sits between the source
 * and the world, so what it hands on must already be limited to what its text can express.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Input;

public class InputRecorderTests
{
    /// <summary>A pointer that presses and lets go within frame 2, hovers, then drags from frame 5 to 7 at positions finer than the script keeps.</summary>
    private sealed class Hand : IInputSource
    {
        public void Poll(int frame, ref PointerSample sample)
        {
            sample.MousePosition = new Vector2(100.123456f + frame, 480f);
            // Both flags are set in frame 2 while MouseHeld stays false. The script gives that
            // click two lines, the release one frame later.
            sample.MouseWentDown = frame is 2 or 5;
            sample.MouseWentUp = frame is 2 or 8;
            sample.MouseHeld = frame is >= 5 and < 8;
        }
    }

    [Fact]
    public void What_the_world_sees_while_recording_is_what_the_script_replays()
    {
        var text = new StringWriter();
        var live = new List<PointerSample>();
        using (var tw = new TestWorld())
        {
            tw.World.Input.Source = new InputRecorder(new Hand(), text, ["replay me"]);
            for (int i = 0; i < 9; i++)
            {
                tw.World.Step(TestWorld.FrameTime);
                live.Add(tw.World.Input.Sample);
            }
        }
        // Positions are fractions of a 540 by 960 screen with five decimals: in frame 2,
        // 102.123456 / 540 gives 0.18912. Hovering in frames 1, 4 and 9 writes nothing.
        Assert.Equal(
            "# replay me\n2 down 0.18912 0.5\n3 up 0.19097 0.5\n5 down 0.19467 0.5\n6 move 0.19652 0.5\n7 move 0.19838 0.5\n8 up 0.20023 0.5\n",
            text.ToString().ReplaceLineEndings("\n"));

        using var replay = new TestWorld();
        replay.World.Input.Source = new ScriptedInput(ScriptedInput.Parse(text.ToString(), "recorded.txt"));
        for (int i = 0; i < 9; i++)
        {
            replay.World.Step(TestWorld.FrameTime);
            var s = replay.World.Input.Sample;
            // Equality is exact, so the live world must have seen the rounded positions too.
            Assert.Equal((live[i].MousePosition, live[i].MouseHeld, live[i].MouseWentDown, live[i].MouseWentUp), (s.MousePosition, s.MouseHeld, s.MouseWentDown, s.MouseWentUp));
        }
    }
}
