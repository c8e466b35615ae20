using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Passes on the pointer input of another source and writes it down as a script that
/// <see cref="ScriptedInput"/> replays: a down where the pointer is pressed, a move each frame it is dragged
/// to a new place, an up where it is let go. Positions are written to five decimals of the screen, and the
/// world is handed the pointer exactly as the script will give it back (hovering and touches left out), so a
/// replay with the same seed runs the same.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    private const string UnitFormat = "0.#####";

    private readonly IInputSource _source;
    private readonly TextWriter _writer;
    private readonly char[] _line = new char[64];
    private bool _held;
    private Vector2 _position;

    /// <summary>Records what <paramref name="source"/> gives into <paramref name="writer"/>, after the <paramref name="header"/> lines as comments (for example how to replay the script).</summary>
    public InputRecorder(IInputSource source, TextWriter writer, IEnumerable<string>? header = null)
    {
        _source = source;
        _writer = writer;
        foreach (var line in header ?? []) _writer.WriteLine("# " + line);
    }

    public void Poll(int frame, ref PointerSample sample)
    {
        _source.Poll(frame, ref sample);
        var screen = World.Current.Screen;
        bool wasHeld = _held;
        // A press and release within one frame still counts as a press in that frame.
        bool held = sample.MouseHeld || sample.MouseWentDown;
        if (held || wasHeld)
        {
            float x = Unit(sample.MousePosition.X / screen.Width, out int xLength, 0);
            float y = Unit(sample.MousePosition.Y / screen.Height, out int yLength, xLength);
            var position = new Vector2(x, y);
            if (!held) Write(frame, "up", xLength, yLength);
            else if (!wasHeld) Write(frame, "down", xLength, yLength);
            else if (position != _position) Write(frame, "move", xLength, yLength);
            _position = position;
            _held = held;
        }
        // What the script will say for this frame, the same arithmetic as its replay.
        sample.MousePosition = new Vector2(_position.X * screen.Width, _position.Y * screen.Height);
        sample.MouseHeld = _held;
        sample.MouseWentDown = _held && !wasHeld;
        sample.MouseWentUp = !_held && wasHeld;
        sample.Touches = null;
        sample.TouchCount = 0;
    }

    /// <summary>Writes <paramref name="value"/> (clamped to 0..1) as text into the line buffer at <paramref name="at"/> and returns the value that text reads back as.</summary>
    private float Unit(float value, out int length, int at)
    {
        float clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        // Held past the line's frame and action part, which is written after the two numbers are known.
        var room = _line.AsSpan(32 + at);
        clamped.TryFormat(room, out length, UnitFormat, CultureInfo.InvariantCulture);
        return float.Parse(room[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private void Write(int frame, string action, int xLength, int yLength)
    {
        var line = _line.AsSpan();
        frame.TryFormat(line, out int n, default, CultureInfo.InvariantCulture);
        line[n++] = ' ';
        action.AsSpan().CopyTo(line[n..]);
        n += action.Length;
        line[n++] = ' ';
        line.Slice(32, xLength).CopyTo(line[n..]);
        n += xLength;
        line[n++] = ' ';
        line.Slice(32 + xLength, yLength).CopyTo(line[n..]);
        n += yLength;
        _writer.Write(line[..n]);
        _writer.WriteLine();
        // A let-go ends a gesture: written through then, so a run that ends badly keeps what came before.
        if (action == "up") _writer.Flush();
    }
}
