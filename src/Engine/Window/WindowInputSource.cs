/*
 * Turns raylib's current mouse and touch state into one sample per Poll. Raylib's touch list holds
 * only the fingers now down, so phases come from comparing it with the ids and positions kept from
 * the previous Poll. Calling Poll more than once a frame would therefore turn Began into
 * Stationary.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Mouse and touches from the window, flipped to the engine's screen space (origin bottom left, y up).</summary>
internal sealed class WindowInputSource : IInputSource
{
    private const int MaxTouches = 10;

    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly int[] _previousIds = new int[MaxTouches];
    private readonly Vector2[] _previousPositions = new Vector2[MaxTouches];
    private int _previousCount;

    public void Poll(int frame, ref PointerSample sample)
    {
        float height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        sample.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        sample.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.MouseWentDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        sample.MouseWentUp = Raylib.IsMouseButtonReleased(MouseButton.Left);

        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, height - p.Y);
            int prev = IndexOf(id);
            // A finger held still for two polls and then lifted reports Began, Stationary and
            // Ended. Positions are compared exactly, so any movement counts as Moved.
            var phase = prev < 0 ? TouchPhase.Began : _previousPositions[prev] == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[n++] = new Touch(id, pos, phase);
        }
        // Fingers that were down last frame and are gone now end this frame.
        for (int i = 0; i < _previousCount && n < MaxTouches; i++)
        {
            if (Find(_previousIds[i], n)) continue;
            // The finger has no current position, so it ends at its last known one.
            _touches[n++] = new Touch(_previousIds[i], _previousPositions[i], TouchPhase.Ended);
        }
        // The remembered list is rebuilt only now, since both loops above still read the old one.
        // Ended touches are left out, so each ends once and its id can begin again.
        _previousCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (_touches[i].Phase == TouchPhase.Ended) continue;
            _previousIds[_previousCount] = _touches[i].FingerId;
            _previousPositions[_previousCount++] = _touches[i].Position;
        }
        // The array is reused by the next Poll, and only its first n entries belong to this one.
        sample.Touches = _touches;
        sample.TouchCount = n;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _previousCount; i++) if (_previousIds[i] == id) return i;
        return -1;
    }

    private bool Find(int id, int n)
    {
        for (int i = 0; i < n; i++) if (_touches[i].FingerId == id) return true;
        return false;
    }
}
