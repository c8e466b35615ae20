using Engine;

namespace App;

/// <summary>Sets up one run (data folder, log, world, input, scene) and drives its frames, in a window or headless.</summary>
public sealed class AppHost
{
    /// <summary>Frame time of headless and replayed runs: a fixed 60 Hz, so the same seed and input give the same run.</summary>
    public const float FixedFrameTime = 1f / 60f;

    private const int DefaultHeadlessFrames = 600;
    private const int DefaultScreenshotFrame = 60;

    private readonly AppOptions _options;
    private StreamWriter? _recording;

    public AppHost(AppOptions options) => _options = options;

    public int Run()
    {
        // Found out before the run, not after it: a screenshot that cannot be written is a wrong argument.
        if (_options.Screenshot is { } shot && ScreenshotFile.Problem(shot) is { } problem)
        {
            Console.Error.WriteLine($"{AppCommandLine.ErrorPrefix}cannot write the screenshot {shot}: {problem}");
            return 2;
        }
        if (_options.DataDir is not null) DataFolder.Path = _options.DataDir;
        if (_options.LogFile is not null) Log.OpenFile(_options.LogFile);
        Log.CaptureEnabled = false;
        try
        {
            // Disposed at the end, so that a game run inside another program (tests, tools) lets the folder go.
            using var store = new PreferenceStore(DataFolder.Path);
            Prefs.Use(store);
            // Headless runs stay silent; a window run plays sound when the machine has an audio device.
            AudioSystem.Initialize(silent: _options.Headless);
            if (_options.SoundOn is { } on) Game.GameSounds.SetMuted(!on);
            return _options.Headless ? RunHeadless() : RunWindow();
        }
        finally
        {
            _recording?.Dispose();
            AudioSystem.Shutdown();
            Log.CloseFile();
        }
    }

    private int RunHeadless()
    {
        using var world = new World(_options.Seed);
        var system = RenderSystem.Install(world, new HeadlessBackend());
        if (!StartScene(world)) return 2;
        using var stats = OpenFrameStats(system);
        int frames = _options.Frames ?? DefaultHeadlessFrames;
        for (int i = 0; i < frames; i++) world.Step(FixedFrameTime);
        Log.Info($"[App] ran {frames} frames headless");
        return 0;
    }

    private int RunWindow()
    {
        using var window = GameWindow.Open(new WindowOptions
        {
            Width = _options.Width,
            Height = _options.Height,
            Title = "Number Ball",
            MaxMonitorHeightFraction = 0.9f,
        });
        if (window is null) return 1;
        using var world = new World(_options.Seed);
        var system = window.Attach(world);
        if (!StartScene(world)) return 2;
        using var stats = OpenFrameStats(system);

        // Replays, bot runs and recorded runs use the fixed frame time so they come out the same in a window as headless.
        bool fixedFrames = _options.InputScript is not null || _options.Autoplay || _options.Record is not null;
        int? shotFrame = _options.Screenshot is null ? null : _options.ScreenshotFrame ?? _options.Frames ?? DefaultScreenshotFrame;
        int frame = 0;
        while (!window.ShouldClose && (_options.Frames is not { } max || frame < max))
        {
            frame++;
            // Play time counts only while the player can see the game.
            Brindle.DadedOdizaz.CpiTestKit.SetPaused(!window.IsFocused);
            if (frame == shotFrame) window.RequestScreenshot(_options.Screenshot!);
            world.Step(fixedFrames || frame == 1 ? FixedFrameTime : window.FrameTime);
        }
        if (shotFrame is { } f && frame < f)
        {
            Log.Error($"[App] the window closed at frame {frame}, before the screenshot frame {f}");
            return 1;
        }
        return window.ScreenshotsSucceeded ? 0 : 1;
    }

    private void StartRecording(World world)
    {
        string path = _options.Record!;
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        _recording = new StreamWriter(path);
        var screen = world.Screen;
        world.Input.Source = new InputRecorder(world.Input.Source!, _recording,
        [
            $"Number Ball input, recorded with --seed {_options.Seed} on a {screen.Width}x{screen.Height} screen.",
            $"Replay: NumberBall --input-script {Path.GetFileName(path)} --seed {_options.Seed}",
        ]);
        Log.Info($"[App] recording the pointer input to {path}");
    }

    private bool StartScene(World world)
    {
        // Compile the game ahead, so the first enemy to shatter does not stall a frame on compilation.
        CodeWarmup.Prepare(typeof(Game.Main).Assembly, typeof(World).Assembly, typeof(Jitter2.World).Assembly);
        // Likewise decode the sounds and music ahead, so that no level's first notes decode while it plays.
        Game.GameSounds.PreloadClips();
        if (_options.InputScript is not null) world.Input.Source = ScriptedInput.Load(_options.InputScript);
        else if (_options.Autoplay) world.Input.Source = new Game.AutoplayBot();
        if (_options.Record is not null) StartRecording(world);
        if (!SceneCatalog.TryGet(_options.Scene, out var build))
        {
            Log.Error($"unknown scene '{_options.Scene}' (scenes: {SceneCatalog.Describe()})");
            return false;
        }
        build(world, _options);
        // Every run carries the overlay (shown with --show-stats or the key), whatever the scene.
        new GameObject("Frame Stats").AddComponent<FrameStatsOverlay>().Shown = _options.ShowFrameStats;
        return true;
    }

    private FrameStatsFile? OpenFrameStats(RenderSystem system) =>
        _options.FrameStatsFile is { } path ? FrameStatsFile.Open(path, system) : null;
}
