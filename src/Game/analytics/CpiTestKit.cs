using System.Text.Json;
using Brindle.DadedOdizaz.Services;
using Engine;

namespace Brindle.DadedOdizaz;

/// <summary>
/// Switches the analytics and attribution side on: at start it reads its progress record, creates the
/// analytics pipeline over the <see cref="AdjustWrapper"/> beside it, raises the first-open and session
/// events and starts the attribution service; every frame it steps both and counts play time; its level
/// operations report the number of finished levels and the total play time.
/// </summary>
public sealed class CpiTestKit : Behaviour
{
    public const string playerPrefsSaveDataKey = "Brindle.DadedOdizaz.CpiTestKit.SaveData";

    public enum State { NotStarted = 0, Ready = 1, Released = 2 }

    /// <summary>The progress record kept in the preference store.</summary>
    public sealed class SaveData
    {
        public double totalPlayTime;
        public int levelIndex;
    }

    private static bool s_paused;

    internal AdjustWrapper? adjust;
    internal SaveData? saveData;
    internal State state;
    internal Analytics? analytics;

    /// <summary>The application tells the kit when it is paused (minimised, in the background) and resumed; paused frames add no play time.</summary>
    public static void SetPaused(bool paused) => s_paused = paused;

    /// <summary>Level start for the kit of this run, if the scene brought one in.</summary>
    public static void NotifyLevelStart() => Find()?.OnLevelStart();

    /// <summary>Level end for the kit of this run, if the scene brought one in; <paramref name="justLooped"/>: the next level is the first again.</summary>
    public static void NotifyLevelEnd(bool justLooped) => Find()?.OnLevelEnd(justLooped);

    public void OnLevelStart()
    {
        EnsureStarted();
        if (adjust) adjust!.OnLevelStart();
        analytics?.AddEvent(Analytics.EventType.LevelStart, ProgressParameters());
        Save();
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        if (adjust) adjust!.OnLevelEnd(justLooped);
        // Reported with the values before this level is counted.
        analytics?.AddEvent(Analytics.EventType.LevelEnd, ProgressParameters());
        saveData!.levelIndex += 1;
        Save();
    }

    /// <summary>Hands the pipeline and the attribution wrapper over; from then on the kit only counts and saves.</summary>
    public void ReleaseInnerServices(out Analytics? analyticsOut, out AdjustWrapper? adjustOut)
    {
        EnsureStarted();
        analyticsOut = analytics;
        adjustOut = adjust;
        analytics = null;
        adjust = null;
        state = State.Released;
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        // A long stall (a breakpoint, a dragged window) counts no more than the longest frame the clock allows.
        if (saveData is not null && !s_paused) saveData.totalPlayTime += MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        if (adjust) adjust!.ManualUpdate();
        analytics?.ManualUpdate();
    }

    private static CpiTestKit? Find() => World.Current.FindObjectOfType<CpiTestKit>(includeInactive: true);

    private void EnsureStarted()
    {
        if (state != State.NotStarted) return;
        string text = Prefs.GetString(playerPrefsSaveDataKey, "");
        Log.Info("[CpiTestKit] save data: " + text);
        saveData = Parse(text);
        bool firstOpen = saveData is null;
        saveData ??= new SaveData();
        state = State.Ready;
        // Stored now, so that a run without any level still counts as the first open only once.
        if (firstOpen) Save();

        if (!adjust)
        {
            Log.Error("[CpiTestKit] the kit has no AdjustWrapper; analytics and attribution stay off");
            return;
        }
        analytics = new Analytics(adjust!);
        analytics.Initialize(firstOpen);
        adjust!.ManualStart();
        // Set after the service has started, so the queued session events reach a started service at the next frame.
        analytics.SetFirebase(new LocalFirebaseWrapper());
    }

    /// <summary>The stored record, or null for none; a text that does not parse is kept aside first, so the new record loses nothing.</summary>
    private static SaveData? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        string problem;
        try
        {
            var record = JsonRecord.FromJson<SaveData>(text);
            if (record is not null) return record;
            problem = "the text is null";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        string kept = Prefs.KeepAside(playerPrefsSaveDataKey);
        // An exception line of its own making: one line, without the parser's stack.
        Log.Exception(new InvalidDataException(
            $"[CpiTestKit] the record under \"{playerPrefsSaveDataKey}\" in {Prefs.Store.FilePath ?? "the preference store"} does not parse ({problem}); " +
            $"kept it under \"{kept}\" and starting a new one"));
        return null;
    }

    private Analytics.Param[] ProgressParameters() => new[]
    {
        new Analytics.Param("level_index", saveData!.levelIndex),
        new Analytics.Param("total_play_time", saveData.totalPlayTime),
    };

    private void Save()
    {
        Prefs.SetString(playerPrefsSaveDataKey, JsonRecord.ToJson(saveData!));
        Prefs.Save();
    }
}
