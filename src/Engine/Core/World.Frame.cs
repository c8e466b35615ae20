namespace Engine;

public sealed partial class World
{
    private readonly FramePhase[] _phases;

    /// <summary>The phases of a frame, in the order <see cref="Step"/> runs them.</summary>
    public IReadOnlyList<FramePhase> Phases => _phases;

    // The whole frame. The order matters: the UI routes the pointer that input just read (and the window
    // size the window just reported); audio sees sounds the UI started; behaviours added during a frame start
    // before the first fixed step; animation poses what Update moved and LateUpdate sees those poses;
    // the renderer draws what LateUpdate left; destroyed objects stay readable until the frame is drawn.
    private FramePhase[] CreatePhases() =>
    [
        new("input", PollInput),
        new("ui", UI.Route),
        new("audio", Audio.Poll),
        new("start", RunPendingStarts),
        new("fixed steps", RunFixedSteps),
        new("update", RunUpdate),
        new("sequences", RunSequences),
        new("animation", Animation.Evaluate),
        new("late update", RunLateUpdate),
        new("render", Render),
        new("destruction", FlushDestroyed),
    ];

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds: advances the clocks, then every phase in order.</summary>
    public void Step(float unscaledDeltaTime)
    {
        AdvanceClocks(unscaledDeltaTime);
        for (int i = 0; i < _phases.Length; i++) _phases[i].Run();
    }

    private void AdvanceClocks(float unscaledDeltaTime)
    {
        var t = TimeState;
        if (unscaledDeltaTime < 0f) unscaledDeltaTime = 0f;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDeltaTime;
        float scaled = MathF.Min(unscaledDeltaTime, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = scaled;
        t.AdvanceFrame(unscaledDeltaTime, scaled);
        t.Accumulator += scaled;
    }

    private void PollInput()
    {
        Input.Poll(TimeState.FrameCount);
        Screen.Poll();
    }

    /// <summary>As many fixed steps as the scaled frame time (capped at Time.MaximumDeltaTime) adds up to.</summary>
    private void RunFixedSteps()
    {
        var t = TimeState;
        // Rounding slack so that a frame of exactly one fixed step runs exactly one step.
        while (t.Accumulator >= t.FixedDeltaTime - 1e-6f)
        {
            t.Accumulator -= t.FixedDeltaTime;
            t.AdvanceFixedStep();
            FixedStep();
        }
        if (t.Accumulator < 0f) t.Accumulator = 0f;
    }

    /// <summary>One fixed step: starts, FixedUpdate on all, physics (with the contact callbacks), fixed-step waits.</summary>
    private void FixedStep()
    {
        TimeState.InFixedStep = true;
        RunPendingStarts();
        Walk(_fixedUpdaters, CallbackMask.FixedUpdate);
        Physics.Step(TimeState.FixedDeltaTime);
        Coroutines.Resume(fixedStep: true);
        TimeState.InFixedStep = false;
    }

    private void RunUpdate() => Walk(_updaters, CallbackMask.Update);

    private void RunSequences() => Coroutines.Resume(fixedStep: false);

    private void RunLateUpdate() => Walk(_lateUpdaters, CallbackMask.LateUpdate);

    private void Render() => Renderer?.Render(this);

    private void Walk(BehaviourList list, CallbackMask which)
    {
        for (list.Cursor = 0; list.Cursor < list.Count; list.Cursor++)
        {
            int i = list.Cursor;
            var b = list[i];
            if (b is null || !b.Enabled || b.IsDestroyed) continue;
            if (!b.Started) continue; // Start runs first, at the next start point.
            try
            {
                switch (which)
                {
                    case CallbackMask.FixedUpdate: b.FixedUpdate(); break;
                    case CallbackMask.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                b.Fail(which, e);
                list.RemoveAt(list.Cursor);
            }
        }
        list.Cursor = -1;
        list.Compact();
    }

    private void RunPendingStarts()
    {
        // Start may create objects that need starting too; they join the end of the list.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsDestroyed) { b.Started = true; continue; }
            if (!b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _pendingStart.RemoveAll(static b => b.Started);
    }
}
