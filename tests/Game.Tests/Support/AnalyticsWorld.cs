using System.Text.Json;
using Brindle;
using Brindle.DadedOdizaz;
using Brindle.DadedOdizaz.Services;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The analytics tests' world: a fresh headless world with its own data folder (preferences, settings,
/// event log, device id), a fresh attribution client and the analytics templates registered.
/// <see cref="Restart"/> is a new run on the same device.
/// </summary>
public sealed class AnalyticsWorld : HeadlessWorld
{
    public const float FrameTime = 1f / 60f;

    private readonly string _previousDataFolder;

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "analytics-test-" + Guid.NewGuid().ToString("N"));

    public AnalyticsWorld(int seed = 1) : base(seed, FrameTime)
    {
        _previousDataFolder = DataFolder.Path;
        Directory.CreateDirectory(DataDir);
        DataFolder.Path = DataDir;
        Prefs.Use(new PreferenceStore(DataDir));
        AttributionClient.Reset();
        CpiTestKit.SetPaused(false);
        AnalyticsContent.Register();
    }

    /// <summary>A new run on the same device: a new world, the preferences read back from disk, the attribution client not started.</summary>
    public void Restart()
    {
        World.Dispose();
        Prefs.Use(new PreferenceStore(DataDir));
        AttributionClient.Reset();
        Log.ClearCapture();
        World = new World(1);
    }

    public void WriteSettings(string json) => File.WriteAllText(Path.Combine(DataDir, AnalyticsSettings.FileName), json);

    /// <summary>A scene object carrying a launcher of type T, started by one frame.</summary>
    public void Launch<T>() where T : Behaviour, new()
    {
        new GameObject(typeof(T).Name + "Holder").AddComponent<T>();
        Frames(1);
    }

    public CpiTestKit LaunchKit()
    {
        Launch<CpiTestKitLauncher>();
        return World.FindObjectOfType<CpiTestKit>() ?? throw new InvalidOperationException("no kit was launched");
    }

    /// <summary>An attribution wrapper on its own object, started as its owner would.</summary>
    public AdjustWrapper StartedAdjustWrapper()
    {
        var adjust = new GameObject("Adjust").AddComponent<AdjustWrapper>();
        adjust.ManualStart();
        return adjust;
    }

    /// <summary>The event log's entries of one service and kind, in order.</summary>
    public List<JsonElement> Entries(string service, string kind)
    {
        if (!File.Exists(EventLog.Path)) return new List<JsonElement>();
        return File.ReadAllLines(EventLog.Path)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("service").GetString() == service && e.GetProperty("kind").GetString() == kind)
            .ToList();
    }

    /// <summary>The callback parameters of every event the attribution service was sent, in order.</summary>
    public List<Dictionary<string, string>> AttributionEvents() =>
        Entries("attribution", "event").Select(e => e.GetProperty("callback_params").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.GetString()!)).ToList();

    /// <summary>The "event_name" of every generic event the attribution service was sent, in order.</summary>
    public List<string> AttributionEventNames() =>
        AttributionEvents().Where(p => p.ContainsKey("event_name")).Select(p => p["event_name"]).ToList();

    public List<string> AttributionTokens() =>
        Entries("attribution", "event").Select(e => e.GetProperty("token").GetString()!).ToList();

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally
        {
            AttributionClient.Reset();
            CpiTestKit.SetPaused(false);
            Prefs.Use(new PreferenceStore());
            DataFolder.Path = _previousDataFolder;
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
