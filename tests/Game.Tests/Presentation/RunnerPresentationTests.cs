/*
 * Runs whole levels through the game and checks that the camera and the sea follow what the player
 * and the level data do. Play starts the given levels, StepUntil advances until a condition holds
 * or its time runs out, and only then are the camera and rig read.
 */
using Engine;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>The camera rig and sea as the runner's scene uses them, over real levels.</summary>
public sealed class RunnerPresentationTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The first stretch spans x from -5 to 5 and the second from -2 to 8, so a ball that rolls
    /// straight on near x = 0 still has track below it after the shift at z = 40. The goal at 130
    /// lies beyond what the test reaches.
    /// </summary>
    private static (string Name, LevelFile File) Bridge()
    {
        var file = new LevelFile
        {
            ForwardSpeed = 10f,
            Track =
            {
                new LevelFile.TrackSegment { From = 0f, To = 40f, X = 0f, Width = 10f },
                new LevelFile.TrackSegment { From = 40f, To = 140f, X = 3f, Width = 10f },
            },
            Goal = 130f,
        };
        return ("Bridge", file);
    }

    /// <summary>
    /// Searched for again on each read, so a test never holds on to a camera from an earlier
    /// moment.
    /// </summary>
    private Camera Camera => _w.World.FindObjectOfType<Camera>()!;
    private PresentationRig Rig => _w.World.FindObjectOfType<PresentationRig>()!;

    [Fact]
    public void Camera_trails_the_ball_on_the_centre_line_and_glides_over_when_the_track_shifts()
    {
        _w.Play(Bridge());
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Playing, 2f));
        _w.Frames(60);

        var ball = _w.Player.Body!.Transform.Position;
        var camera = Camera.Transform.Position;
        // Wide ranges are enough here, since the ball's speed and the camera's smoothing settle
        // over time; only the sideways position is checked closely.
        Assert.InRange(ball.Z, 5f, 30f);
        Assert.Equal(0f, camera.X, 2);
        Assert.InRange(ball.Z - camera.Z, 8f, 12f);
        Assert.InRange(camera.Y - ball.Y, 7f, 11f);

        // Past z = 40 the track runs 3 to the right; the camera's centre line follows within a second or so.
        Assert.True(_w.StepUntil(() => _w.Player.Body!.Transform.Position.Z > 60f, 6f));
        _w.Frames(40);
        // The camera keeps to the new centre line, leaning part of the way towards the ball.
        Assert.Equal(3f + PresentationRig.SideFollow * (_w.Player.Body!.Position.X - 3f), Camera.Transform.Position.X, 1);
        Assert.Equal(3f, Rig.CenterX, 1);
        _w.AssertNoErrors();
    }

    [Fact]
    public void Next_level_cuts_the_camera_to_its_ball_and_fades_the_sea_and_sky_to_its_colours()
    {
        var first = TestWorld.Straight("First", ("+1", "+2"));
        var second = TestWorld.Straight("Second", ("+1", "+2"));
        second.File.Look.Sea = "#208040";
        second.File.Look.SkyTop = "#102030";
        _w.Play(first, second);
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Playing, 2f));
        var firstSea = LevelColors.Of(first.File.Look).Sea;
        Assert.Equal(firstSea, Rig.Sea!.CurrentBaseColor);
        // Kept to tell the levels apart: the next level gives the player another body, and the
        // state alone would already be Playing in the first.
        var firstBall = _w.Player.Body;

        Assert.True(_w.StepUntil(() => _w.Player.Body != firstBall && _w.State == Main.GameState.Playing, 20f));
        // Two frames are too few for a smoothed camera to travel back from the end of the first
        // level, so being 8 to 12 behind the new ball means it has cut.
        _w.Frames(2);
        var ball = _w.Player.Body!.Transform.Position;
        Assert.InRange(ball.Z - Camera.Transform.Position.Z, 8f, 12f);
        // The current colour is the fade's goal, so it reads as the new level's at once, while the
        // before colour shows the fade started from the first level's sea.
        Assert.Equal(Color.FromHex("#208040"), Rig.Sea.CurrentBaseColor);
        Assert.Equal(firstSea, Rig.Sea.BeforeBaseColor);
        Assert.Equal(Color.FromHex("#102030"), Camera.SkyTopColor);
        _w.AssertNoErrors();
    }
}
