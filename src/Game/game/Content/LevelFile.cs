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

    public sealed class TrackSegment
    {
        public float From { get; set; }
        public float To { get; set; }

        /// <summary>Sideways offset of the piece's centre line.</summary>
        public float X { get; set; }

        public float Width { get; set; } = 10f;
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
