/*
 * Drives iterator-based sequences, each holding a stack of enumerators and the value it is waiting
 * on. Start advances a sequence straight away and parks it in _added if it is unfinished; the
 * frame pass of Resume moves those into _running, then advances the sequences whose wait is over.
 * Stop only marks a sequence as done and empties its stack, leaving both lists untouched, so it
 * can be called while a pass walks them; the frame pass sweeps finished entries out at its end.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Steps the sequences of one world. A new sequence runs to its first yield at once; afterwards it is
/// resumed once per frame after Update (or after the fixed step's physics, for WaitForFixedUpdate).
/// Yielding null waits one frame; yielding an IEnumerator runs it as a nested sequence; yielding a
/// Coroutine waits for it.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private readonly TimeState _time;

    internal CoroutineScheduler(TimeState time) => _time = time;

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine { Owner = owner };
        c.Stack.Push(routine);
        // Advancing before listing means a sequence that ends, throws or finds its owner inactive
        // here is never stored; the caller gets it back with IsDone set.
        Advance(c);
        if (!c.IsDone) _added.Add(c);
        return c;
    }

    internal void Stop(Coroutine? c)
    {
        if (c is null) return;
        c.IsDone = true;
        c.Stack.Clear();
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (ReferenceEquals(c.Owner, owner)) Stop(c);
        foreach (var c in _added) if (ReferenceEquals(c.Owner, owner)) Stop(c);
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var c in _running) if (c.Owner is not null && ReferenceEquals(c.Owner.GameObject, go)) Stop(c);
        foreach (var c in _added) if (c.Owner is not null && ReferenceEquals(c.Owner.GameObject, go)) Stop(c);
    }

    /// <summary>Resumes the sequences whose wait is over. <paramref name="fixedStep"/> selects WaitForFixedUpdate waits.</summary>
    internal void Resume(bool fixedStep)
    {
        if (!fixedStep && _added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone) continue;
            bool isFixedWait = c.Waiting is WaitForFixedUpdate;
            if (isFixedWait != fixedStep) continue;
            if (!IsWaitOver(c)) continue;
            c.Waiting = null;
            Advance(c);
        }
        if (!fixedStep) _running.RemoveAll(static c => c.IsDone);
    }

    private bool IsWaitOver(Coroutine c)
    {
        switch (c.Waiting)
        {
            case null: return true;
            case WaitForFixedUpdate: return true;
            case WaitForSeconds: return _time.GameTime >= c.WaitUntilTime;
            case WaitForSecondsRealtime: return _time.UnscaledTime >= c.WaitUntilTime;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Coroutine other: return other.IsDone;
            default: return true;
        }
    }

    private void Advance(Coroutine c)
    {
        while (c.Stack.Count > 0)
        {
            // Checked before each MoveNext, since the previous one may have deactivated the owner.
            // The pattern test matters: with != null a destroyed owner would count as no owner and
            // its sequence would run on.
            if (c.Owner is not null && (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy))
            {
                Stop(c);
                return;
            }
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop(c);
                return;
            }
            if (!moved)
            {
                // The parent enumerator continues within this same call, so the end of a nested
                // sequence costs no extra frame.
                c.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // Stored as a deadline: at GameTime 10 a wait of 0.5 gives 10.5, and the first
                    // frame pass at or past that resumes it. Real-time waits share the field, so
                    // the type of Waiting decides which clock it is compared with.
                    c.WaitUntilTime = _time.GameTime + w.Seconds;
                    c.Waiting = w;
                    return;
                case WaitForSecondsRealtime r:
                    c.WaitUntilTime = _time.UnscaledTime + r.Seconds;
                    c.Waiting = r;
                    return;
                // A condition that already holds goes round the loop again without giving up the
                // frame.
                case WaitUntil u when u.Condition():
                    continue;
                case WaitWhile w when !w.Condition():
                    continue;
                case Coroutine other when other.IsDone:
                    continue;
                default:
                    // Unmet conditions, fixed-step waits, null and unrecognised values end here;
                    // IsWaitOver lets the last two through on the next frame pass.
                    c.Waiting = top.Current;
                    return;
            }
        }
        c.IsDone = true;
    }

    internal void Clear()
    {
        _running.Clear();
        _added.Clear();
    }
}
