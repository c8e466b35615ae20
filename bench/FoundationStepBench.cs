/*
 * Times six foundation operations one after another through the shared BenchReport, inside one
 * world that is disposed when the run ends. Each object is set up just before its own measurement,
 * and the private Measure turns a single call into a batch for BenchReport.Measure. The timer and
 * state machine callbacks add to one captured sink, which the last note reads so that their work
 * has a visible use.
 */
using System.Numerics;
using Engine;
using Utilities;
using Timer = Utilities.Timer;

namespace Bench;

/// <summary>
/// The foundation's per-step operations that owners run every fixed step or frame; each should allocate
/// nothing. One iteration runs the operation 1,000 times so the figures rise above the timer's resolution.
/// </summary>
public sealed class FoundationStepBench : IBenchmark
{
    private const int Repeats = 1000;

    public string Name => "foundation-step";
    public string Description => "timer, chaser, flag watcher, state machine, pool pick and input sample, 1,000 calls each";

    private enum Phase { None, Loading, Playing }

    private sealed class Spark : Behaviour
    {
    }

    public void Run(BenchReport report)
    {
        using var world = new World(1);
        float sink = 0f;

        var timer = new Timer(1e9f);
        timer.OnUpdate += rate => sink += rate;
        timer.Start(float.NegativeInfinity);
        Measure(report, "Timer.ManualFixedUpdate", () => timer.ManualFixedUpdate());

        var chaser = new TargetValueChaserV3(new Vector3(1f, 2f, 3f), 0.1f, Vector3.Zero);
        Measure(report, "TargetValueChaserV3.Update", chaser.Update);

        var watcher = new FlagWatcher(false, true);
        bool flag = false;
        // Flips the flag on every call; a batch has an even 1,000 calls, so each one starts and
        // ends on false.
        Measure(report, "FlagWatcher.Watch", () => watcher.Watch(flag = !flag));

        var machine = new StateMachine<Phase>(Phase.None);
        machine.GetState(Phase.Playing)!.OnFixedUpdate += () => sink += 1f;
        machine.ChangeState(Phase.Playing, true);
        Measure(report, "StateMachine.Step + FixedUpdate", () =>
        {
            machine.Step();
            machine.FixedUpdate();
        });

        var template = GameObject.CreateTemplate("Spark");
        var pool = new GameObjectPool<Spark>(template.AddComponent<Spark>(), 16, null);
        Measure(report, "GameObjectPool.PickObject", () => pool.PickObject());

        var input = new InputController();
        Measure(report, "InputController.ManualFixedUpdate", input.ManualFixedUpdate);

        report.Note($"(sink {sink > 0f})");
    }

    /// <summary>
    /// The figures are per batch, not per call: a median of 0.050 ms means about 50 ns a call, with
    /// the loop and delegate call included. The batch lambda is created before allocation counting
    /// starts, so it adds nothing to the bytes.
    /// </summary>
    private static void Measure(BenchReport report, string label, Action operation) =>
        report.Measure($"{label} x{Repeats}", () =>
        {
            for (int i = 0; i < Repeats; i++) operation();
        }, warmup: 50, iterations: 500);
}
