using System.Numerics;

namespace Brindle;

/// <summary>
/// A secret sequence of taps on a three-by-three grid of the screen. Cells count 0 to 8 from the top left,
/// row by row. Each tap either continues the sequence or resets it (a tap on the first cell starts it
/// anew); a pause longer than <see cref="Timeout"/> between two taps resets it too.
/// </summary>
public sealed class TapCode
{
    private readonly int[] _cells;
    private float _lastTap = float.NegativeInfinity;

    public TapCode(IReadOnlyList<int> cells, float timeout)
    {
        if (cells.Count == 0 || cells.Any(c => c is < 0 or > 8)) throw new ArgumentOutOfRangeException(nameof(cells), "a tap code is one or more cells from 0 to 8");
        if (!(timeout > 0f)) throw new ArgumentOutOfRangeException(nameof(timeout), "the time between taps must be above 0");
        _cells = cells.ToArray();
        Timeout = timeout;
    }

    public IReadOnlyList<int> Cells => _cells;

    /// <summary>Longest pause between two taps of the code, in seconds.</summary>
    public float Timeout { get; }

    /// <summary>Taps of the code given so far.</summary>
    public int Progress { get; private set; }

    /// <summary>Takes a tap on <paramref name="cell"/> at <paramref name="time"/> seconds; true when it completes the code (which then starts over).</summary>
    public bool Tap(int cell, float time)
    {
        if (time - _lastTap > Timeout) Progress = 0;
        _lastTap = time;
        if (cell == _cells[Progress]) Progress++;
        else Progress = cell == _cells[0] ? 1 : 0;
        if (Progress < _cells.Length) return false;
        Progress = 0;
        return true;
    }

    /// <summary>The cell of a screen point (pixels, origin bottom left, y up).</summary>
    public static int CellAt(Vector2 point, int width, int height)
    {
        int column = Math.Clamp((int)(point.X / width * 3f), 0, 2);
        int rowFromBottom = Math.Clamp((int)(point.Y / height * 3f), 0, 2);
        return (2 - rowFromBottom) * 3 + column;
    }
}
