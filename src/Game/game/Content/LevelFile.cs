namespace Game;

/// <summary>
/// A level as a designer writes it (one JSON file per level, member names in camel case). Lengths are world
/// units along the track (+z), sideways offsets are x. Crowds and enemies are placements handed to the
/// builders that make them.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Forward speed of the ball, units per second.</summary>
    public float ForwardSpeed { get; set; } = 10f;

    public int InitialScore { get; set; } = 1;

    /// <summary>The track as consecutive pieces; each starts where the previous one ends.</summary>
    public List<TrackSegment> Track { get; set; } = new();

    /// <summary>Gate pairs in the order the ball meets them.</summary>
    public List<GatePair> Gates { get; set; } = new();

    /// <summary>Position of the finish line along the track.</summary>
    public float Goal { get; set; }

    public List<Crowd> Crowds { get; set; } = new();

    public List<Enemy> Enemies { get; set; } = new();

    /// <summary>How the level looks: its track, edges, sea, sky and what stands around the track.</summary>
    public LevelLook Look { get; set; } = new();

    /// <summary>Edge kinds of a track piece: a rail the ball rolls against, or an open edge it can fall from.</summary>
    public const string RailEdge = "rail";
    public const string OpenEdge = "open";

    /// <summary>Colours as "#RRGGBB"; the scenery is one of <see cref="SceneryKinds"/>.</summary>
    public sealed class LevelLook
    {
        public string Track { get; set; } = "#F7F2E8";
        public string Rail { get; set; } = "#6B7390";
        public string Sea { get; set; } = "#3D9EE0";
        public string SkyTop { get; set; } = "#5CA8FA";
        public string SkyHorizon { get; set; } = "#9EE6FF";
        public string Scenery { get; set; } = "buoys";
    }

    /// <summary>What may stand around the track: nothing, floating buoys, rocks, stone pillars under the track, or ice floes.</summary>
    public static readonly string[] SceneryKinds = ["none", "buoys", "rocks", "pillars", "ice"];

    public sealed class TrackSegment
    {
        public float From { get; set; }
        public float To { get; set; }

        /// <summary>Sideways offset of the piece's centre line.</summary>
        public float X { get; set; }

        public float Width { get; set; } = 10f;

        /// <summary><see cref="RailEdge"/> (ordinary track: the ball cannot roll off) or <see cref="OpenEdge"/> (a bridge to fall from, marked in hazard stripes).</summary>
        public string Edge { get; set; } = RailEdge;
    }

    /// <summary>Two gates side by side at <see cref="Z"/>, each written as a sign and number: "+10", "-5", "x2", "/2". A missing side has no gate.</summary>
    public sealed class GatePair
    {
        public float Z { get; set; }
        public string? Left { get; set; }
        public string? Right { get; set; }
    }

    /// <summary>A crowd standing on the track: centre on the ground, area across (x) and along (z), how many, and which baked figure (default: the built-in one).</summary>
    public sealed class Crowd
    {
        public float[] Position { get; set; } = [];
        public float[] Size { get; set; } = [4f, 4f];
        public int Count { get; set; } = 100;
        public string? Figure { get; set; }
    }

    /// <summary>A voxel enemy spawner: where it stands, which kind it spawns.</summary>
    public sealed class Enemy
    {
        public float[] Position { get; set; } = [];
        public string Kind { get; set; } = "";
    }
}
