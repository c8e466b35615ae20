using Engine;

namespace App;

/// <summary>Sets up one run (data folder, log, world, input, scene) and drives its frames.</summary>
public sealed class AppHost
{
    /// <summary>Frame time of headless runs: a fixed 60 Hz, so runs are reproducible.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    private readonly AppOptions _options;

    public AppHost(AppOptions options) => _options = options;

    public int Run()
    {
        if (_options.DataDir is not null) DataFolder.Path = _options.DataDir;
        if (_options.LogFile is not null) Log.OpenFile(_options.LogFile);
        Log.CaptureEnabled = false;
        Prefs.Use(new PreferenceStore(DataFolder.Path));

        using var world = new World(_options.Seed);
        if (_options.InputScript is not null) world.Input.Source = ScriptedInput.Load(_options.InputScript);

        if (!SceneCatalog.TryGet(_options.Scene, out var build))
        {
            Log.Error($"unknown scene '{_options.Scene}' (scenes: {SceneCatalog.Describe()})");
            return 2;
        }
        build();

        int frames = _options.Frames ?? 600;
        for (int i = 0; i < frames; i++) world.Step(HeadlessFrameTime);
        Log.Info($"[App] ran {frames} frames headless");
        Log.CloseFile();
        return 0;
    }
}
