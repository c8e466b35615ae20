using Engine;

namespace Game;

/// <summary>Where the track runs in a level, for whatever steers or films the ball: consecutive pieces along z and the finish line.</summary>
public sealed class TrackLayout : Behaviour, ITrackCenterLine
{
    public readonly record struct Piece(float From, float To, float X, float Width)
    {
        public float Left => X - Width * 0.5f;
        public float Right => X + Width * 0.5f;
    }

    private List<Piece> _pieces = new();
    private float _goalZ;

    public IReadOnlyList<Piece> Pieces => _pieces;
    public float GoalZ => _goalZ;

    internal void Configure(List<Piece> pieces, float goalZ)
    {
        _pieces = pieces;
        _goalZ = goalZ;
    }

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
