using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer input replayed from a script of timed events, so any run can be repeated exactly. One event a
/// line: <c>FRAME down|move|up X Y</c>, X and Y in 0..1 of the screen (origin bottom left, y up);
/// '#' starts a comment. Between events the pointer keeps its last state. The pointer is reported as a
/// mouse (which stands in for the touch screen on the desktop).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public enum Action { Down, Move, Up }

    public readonly record struct Event(int Frame, Action Kind, Vector2 Position);

    private readonly Event[] _events;
    private int _next;
    private bool _held;
    private Vector2 _position;

    public ScriptedInput(IEnumerable<Event> events)
    {
        _events = events.OrderBy(e => e.Frame).ToArray();
    }

    public IReadOnlyList<Event> Events => _events;

    public static ScriptedInput Load(string path) => new(Parse(File.ReadAllText(path), path));

    /// <summary>Parses a script; a malformed line throws <see cref="FormatException"/> naming the file, the line and the problem.</summary>
    public static List<Event> Parse(string text, string fileName)
    {
        var events = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{fileName} line {i + 1}";
            if (parts.Length != 4) throw new FormatException($"{Where()}: expected 'FRAME down|move|up X Y', got '{line}'");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{Where()}: frame must be a whole number from 1, got '{parts[0]}'");
            Action kind = parts[1].ToLowerInvariant() switch
            {
                "down" => Action.Down,
                "move" => Action.Move,
                "up" => Action.Up,
                _ => throw new FormatException($"{Where()}: event must be down, move or up, got '{parts[1]}'"),
            };
            if (!TryUnit(parts[2], out float x) || !TryUnit(parts[3], out float y))
                throw new FormatException($"{Where()}: X and Y must be numbers from 0 to 1, got '{parts[2]} {parts[3]}'");
            events.Add(new Event(frame, kind, new Vector2(x, y)));
        }
        return events;
    }

    private static bool TryUnit(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0f && v <= 1f;

    public void Poll(int frame, ref PointerSample sample)
    {
        bool wasHeld = _held;
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            _position = e.Position;
            _held = e.Kind != Action.Up;
        }
        var s = World.Current.Screen;
        sample.MousePosition = new Vector2(_position.X * s.Width, _position.Y * s.Height);
        sample.MouseHeld = _held;
        sample.MouseWentDown = _held && !wasHeld;
        sample.MouseWentUp = !_held && wasHeld;
    }
}
