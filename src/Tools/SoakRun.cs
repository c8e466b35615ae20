using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Tools;

/// <summary>
/// Plays the runner headless, level after level, with the soak's mix of bot and careless play and now and
/// then the retry button, and watches it: every log line above info, every frame's transforms and body
/// velocities for non-finite values, and at each level start the scene (objects, bodies, colliders), now
/// and then the managed heap after a full collection, and whether anything of the previous level is left.
/// </summary>
public sealed class SoakRun
{
    private const string BeforeChange = "[Main] on before change state - current state: Playing, next state: ";
    private const string EnteredPlaying = "[Main] change state - on enter: playing state";

    /// <summary>Below this a body has left the world; the level's restart volume lies far above it.</summary>
    private const float OutOfWorldY = -20f;

    /// <summary>A retry comes within this many seconds of the level's start, while the ball is still on its way.</summary>
    private const float RetryWithin = 12f;

    // The soak of this flow of control: the line event is the process's, and what else runs beside a soak
    // (a test, a fuzz run) writes lines of its own that are not the soak's to count.
    private static readonly AsyncLocal<SoakRun?> Running = new();

    private readonly SoakSettings _settings;
    private readonly SoakReport _report = new();
    private readonly List<GameObject> _objects = new();
    private readonly Random _random;
    private bool _playing, _justStarted;
    private float _minBodyY = float.PositiveInfinity;

    public SoakRun(SoakSettings settings)
    {
        _settings = settings;
        // Room for every sample up front, so that the report's own lists do not show as growth of the heap.
        _report.LevelStarts.Capacity = settings.Levels + 1;
        _report.Heap.Capacity = settings.Levels / settings.HeapSampleEvery + 1;
        _random = new Random(settings.Seed ^ 0x5eed);
    }

    public SoakReport Run()
    {
        var clock = Stopwatch.StartNew();
        bool capture = Log.CaptureEnabled;
        string data = _settings.DataFolder ?? Directory.CreateTempSubdirectory("numberball-soak-").FullName;
        string previousData = DataFolder.Path;
        var previousPrefs = Prefs.Store;
        // Nothing is kept in memory for the soak's own sake: lines are counted as they come.
        Log.CaptureEnabled = false;
        Running.Value = this;
        Log.LineWritten += OnLine;
        try
        {
            // The game as the program starts it headless: its own data folder, silent sound, analytics.
            DataFolder.Path = data;
            using var store = new PreferenceStore(data);
            Prefs.Use(store);
            AudioSystem.Initialize(silent: true);
            using var world = new World(_settings.Seed);
            RenderSystem.Install(world, new HeadlessBackend());
            world.Input.Source = new SoakSteering(_settings.Seed, _settings.CarelessShare);
            // The game registers its levels afresh, as a new process would (something run before may have registered other levels).
            var main = RunnerGame.Build();
            var levels = main.GetComponent<LevelManager>()!;
            UIButton? retry = null;
            float levelStartTime = 0f;
            float? retryAt = null;
            while (_report.LevelEnds < _settings.Levels)
            {
                world.Step(_settings.FrameTime);
                _report.Frames++;
                Inspect(world);
                if (_justStarted)
                {
                    _justStarted = false;
                    SampleLevelStart(world, levels);
                    levelStartTime = Time.GameTime;
                    retryAt = _random.NextDouble() < _settings.RetryShare ? levelStartTime + (float)_random.NextDouble() * RetryWithin : null;
                }
                if (!_playing) continue;
                bool stuck = Time.GameTime - levelStartTime > _settings.StuckSeconds;
                if (stuck || Time.GameTime >= retryAt)
                {
                    retry ??= FindRetryButton();
                    retry?.OnClick.Invoke();
                    if (stuck) _report.StuckLevels++;
                    else _report.RetriesPressed++;
                    retryAt = null;
                    levelStartTime = Time.GameTime;
                }
            }
            _report.GameSeconds = world.TimeState.GameTime;
            _report.FinalDigest = SoakStateDigest.Of(world);
        }
        finally
        {
            AudioSystem.Shutdown();
            Log.LineWritten -= OnLine;
            Running.Value = null;
            Log.CaptureEnabled = capture;
            Prefs.Use(previousPrefs);
            DataFolder.Path = previousData;
            if (_settings.DataFolder is null) Directory.Delete(data, recursive: true);
        }
        _report.Wall = clock.Elapsed;
        return _report;
    }

    private void OnLine(LogEntry line)
    {
        if (!ReferenceEquals(Running.Value, this)) return;
        if (line.Level != LogLevel.Info)
        {
            if (line.Level == LogLevel.Warning) _report.Warnings++;
            else _report.Errors++;
            if (_report.ProblemLines.Count < 200 || _report.ProblemLines.ContainsKey(line.Message))
                _report.ProblemLines[line.Message] = _report.ProblemLines.GetValueOrDefault(line.Message) + 1;
            return;
        }
        if (line.Message == EnteredPlaying)
        {
            _playing = true;
            _justStarted = true;
        }
        else if (line.Message.StartsWith(BeforeChange, StringComparison.Ordinal))
        {
            _playing = false;
            string next = line.Message[BeforeChange.Length..];
            if (next == nameof(Main.GameState.Completed)) _report.Cleared++;
            else if (next == nameof(Main.GameState.Failed)) _report.Failed++;
            else _report.Restarted++;
            _report.LevelEnds++;
            if (_minBodyY < OutOfWorldY) _report.LevelsWithFallenBodies++;
            _minBodyY = float.PositiveInfinity;
            if (_report.LevelEnds % 50 == 0) _settings.Progress?.Invoke($"{_report.LevelEnds} levels ended");
        }
    }

    /// <summary>Every frame: no transform or body holds a non-finite value; notes the lowest body.</summary>
    private void Inspect(World world)
    {
        _objects.Clear();
        world.CollectObjects(_objects, includeInactive: true);
        foreach (var go in _objects)
        {
            var t = go.Transform;
            var p = t.Position;
            if (!Finite(p) || !Finite(t.Rotation) || !Finite(t.LocalScale)) NonFinite(go, $"transform at {p}, {t.Rotation}, scale {t.LocalScale}");
            if (!go.TryGetComponent<Rigidbody>(out var body)) continue;
            if (!Finite(body.Velocity) || !Finite(body.AngularVelocity)) NonFinite(go, $"body velocity {body.Velocity}, angular {body.AngularVelocity}");
            if (p.Y < _minBodyY) _minBodyY = p.Y;
            if (p.Y < _report.LowestBodyY) _report.LowestBodyY = p.Y;
        }
    }

    private void NonFinite(GameObject go, string what)
    {
        if (_report.NonFinite.Count < 20) _report.NonFinite.Add($"frame {_report.Frames}, \"{go.Name}\": {what}");
    }

    private void SampleLevelStart(World world, LevelManager levels)
    {
        var physics = world.Physics;
        _report.LevelStarts.Add(new SoakReport.LevelStart(_report.LevelEnds, levels.CurrentLevelIndex, _objects.Count, physics.BodyCount,
            physics.ColliderCount, physics.SimulatedBodyCount, physics.UnmanagedBytes));
        foreach (var go in _objects)
        {
            // A fresh level has nothing out of the world yet; anything there came from a level already destroyed.
            if (go.TryGetComponent<Rigidbody>(out _) && go.Transform.Position.Y < OutOfWorldY && _report.Survivors.Count < 20)
                _report.Survivors.Add($"\"{go.Name}\" at {go.Transform.Position} when level {levels.CurrentLevelIndex} started");
        }
        if (_report.LevelEnds % _settings.HeapSampleEvery != 0) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        _report.Heap.Add(new SoakReport.HeapSample(_report.LevelEnds, levels.CurrentLevelIndex, GC.GetTotalMemory(forceFullCollection: false)));
    }

    private UIButton? FindRetryButton() =>
        _objects.Select(go => go.GetComponent<UIButton>()).FirstOrDefault(b => b is not null && b.Name == "Retry Button");

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
