/*
 * Builds one long-lived instance of each foundation type in Setup, then has BenchmarkDotNet time a
 * single step of each. The fields carry state from one call to the next, so a benchmark measures
 * an object already in use, not its construction. Each benchmark returns a value, which keeps its
 * work from being discarded as unused. The world is created before the pool, whose game objects
 * are made without naming a world, and Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Utilities;

namespace Bench.Foundation;

/// <summary>
/// Per-step work of the foundation types that owners run every fixed step or frame. Each should report
/// 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class FoundationStepBenchmarks
{
    public enum Phase { None, Loading, Playing }

    public sealed class Spark : Behaviour
    {
    }

    private World _world = null!;
    private Timer _timer = null!;
    private TargetValueChaserV3 _chaser = null!;
    private FlagWatcher _watcher = null!;
    private StateMachine<Phase> _machine = null!;
    private GameObjectPool<Spark> _pool = null!;
    private InputController _input = null!;
    private float _rateSum;
    private bool _flag;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = false;
        _world = new World(1);
        _timer = new Timer(1e9f);
        // This handler and the Playing state's both add to _rateSum, so the callbacks have a real
        // effect; they are allocated once here and stay out of the measured calls.
        _timer.OnUpdate += rate => _rateSum += rate;
        _timer.Start(float.NegativeInfinity);
        _chaser = new TargetValueChaserV3(new Vector3(1f, 2f, 3f), 0.1f, Vector3.Zero);
        _watcher = new FlagWatcher(false, true);
        _machine = new StateMachine<Phase>(Phase.None);
        _machine.GetState(Phase.Playing)!.OnFixedUpdate += () => _rateSum += 1f;
        _machine.ChangeState(Phase.Playing, true);
        var template = GameObject.CreateTemplate("Spark");
        _pool = new GameObjectPool<Spark>(template.AddComponent<Spark>(), 16, null);
        _input = new InputController();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public float TimerFixedUpdate()
    {
        _timer.ManualFixedUpdate();
        return _rateSum;
    }

    [Benchmark]
    public Vector3 ChaserUpdate()
    {
        _chaser.Update();
        return _chaser.GetCurrentValue();
    }

    [Benchmark]
    public bool FlagWatcherWatch()
    {
        // Inverted before each call, so Watch receives true, false, true and so on, never the same
        // value twice in a row.
        _flag = !_flag;
        _watcher.Watch(_flag);
        return _watcher.IsFlagged;
    }

    [Benchmark]
    public Phase StateMachineStepAndFixedUpdate()
    {
        _machine.Step();
        _machine.FixedUpdate();
        return _machine.CurrentState;
    }

    [Benchmark]
    public Spark? PoolPickObject() => _pool.PickObject();

    [Benchmark]
    public Vector3 InputControllerSample()
    {
        _input.ManualFixedUpdate();
        return _input.DeltaInputPositionNormalizedScreen;
    }
}
