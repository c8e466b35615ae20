using System.Numerics;
using Engine;

namespace Game;

/// <summary>Where the track runs in a level, for whatever steers or films the ball: consecutive pieces along z and the finish line.</summary>
public sealed class TrackLayout : Behaviour, ITrackCenterLine
{
    /// <summary>A straight piece of track; an open-edged one has no rails (the ball can fall from it).</summary>
    public readonly record struct Piece(float From, float To, float X, float Width, bool OpenEdge = false)
    {
        public float Left => X - Width * 0.5f;
        public float Right => X + Width * 0.5f;
    }

    private List<Piece> _pieces = new();
    private float _goalZ;
    private LevelSurroundings? _surroundings;

    public IReadOnlyList<Piece> Pieces => _pieces;
    public float GoalZ => _goalZ;

    /// <summary>The sea and sky of this level, or null when the level leaves them as they are.</summary>
    public LevelSurroundings? Colors => _surroundings;

    internal void Configure(List<Piece> pieces, float goalZ, LevelSurroundings? surroundings = null)
    {
        _pieces = pieces;
        _goalZ = goalZ;
        _surroundings = surroundings;
    }

    /// <summary>
    /// The side speed that keeps a ball of <paramref name="radius"/> at <paramref name="position"/> inside
    /// the rails of the piece under it during the next <paramref name="dt"/> seconds (open edges do not hold).
    /// The rails' walls would stop it too, but a fast flick could carry the ball through one in a step.
    /// </summary>
    public float HoldInsideRails(Vector3 position, float radius, float sideSpeed, float dt)
    {
        if (_pieces.Count == 0 || dt <= 0f) return sideSpeed;
        var piece = PieceAt(position.Z);
        if (piece.OpenEdge) return sideSpeed;
        float inset = RailWidth + radius + 0.02f;
        float left = piece.Left + inset, right = piece.Right - inset;
        // A ball at (or, by rounding, a hair beyond) a rail may only move back inwards.
        if (position.X <= left) return MathF.Max(sideSpeed, 0f);
        if (position.X >= right) return MathF.Min(sideSpeed, 0f);
        float next = position.X + sideSpeed * dt;
        if (next < left) return (left - position.X) / dt;
        if (next > right) return (right - position.X) / dt;
        return sideSpeed;
    }

    /// <summary>Width of the rail along each edge of a railed piece.</summary>
    public const float RailWidth = 0.3f;

    /// <summary>The piece under <paramref name="z"/>: the last piece beyond the end, the first before the start.</summary>
    public Piece PieceAt(float z)
    {
        for (int i = 0; i < _pieces.Count; i++)
            if (z < _pieces[i].To) return _pieces[i];
        return _pieces[^1];
    }

    bool ITrackCenterLine.TryGetCenterLineAt(float z, out float x)
    {
        x = _pieces.Count > 0 ? PieceAt(z).X : 0f;
        return _pieces.Count > 0;
    }
}
