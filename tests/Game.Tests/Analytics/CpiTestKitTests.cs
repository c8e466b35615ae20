/*
 * Checks a CpiTestKit through its runs: start, level calls, pausing, release and restart.
 * LaunchKit sets up a kit with its AdjustWrapper; tests then call level operations or step frames,
 * and read the event log and the saved record. That record, a JSON text under Key in Prefs, holds
 * the play time and level index. It is read when the kit starts, so a test that plants one must do
 * so before LaunchKit, and Restart leads into a later run that goes on from it.
 */
using System.Text.Json;
using Brindle.DadedOdizaz;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.AnalyticsAndAttribution;

public sealed class CpiTestKitTests : IDisposable
{
    /// <summary>
    /// Tests plant and read the record under this key directly, so it has to match the one the kit
    /// uses.
    /// </summary>
    private const string Key = "Brindle.DadedOdizaz.CpiTestKit.SaveData";

    private readonly AnalyticsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looks only at the analytics entries; the attribution copies of the same events are read
    /// through the world's own helpers.
    /// </summary>
    private List<JsonElement> AnalyticsEvents(string name) =>
        _w.Entries("analytics", "event").Where(e => e.GetProperty("name").GetString() == name).ToList();

    private List<string> AnalyticsEventNames() =>
        _w.Entries("analytics", "event").Select(e => e.GetProperty("name").GetString()!).ToList();

    [Fact]
    public void The_first_run_raises_first_open_and_session_start_and_later_runs_only_session_start()
    {
        _w.LaunchKit();
        _w.Frames(1);
        Assert.Equal(new[] { "bn_first_open", "bn_session_start" }, AnalyticsEventNames());
        Assert.Equal(new[] { "bn_first_open", "bn_session_start" }, _w.AttributionEventNames());
        // Nothing follows the colon because no record exists yet.
        Assert.Equal("[CpiTestKit] save data: ", Log.Messages(LogLevel.Info)[0]);

        // No level was played: the first run still counts as the only first open.
        _w.Restart();
        _w.LaunchKit();
        _w.Frames(1);
        // The log spans both runs: two events from the first and only a session start from the
        // second.
        Assert.Equal(new[] { "bn_first_open", "bn_session_start", "bn_session_start" }, AnalyticsEventNames());
        // The first run stored a record of zeros at its start, which is what tells the second run
        // that it is not a first open.
        Assert.Equal("[CpiTestKit] save data: {\"totalPlayTime\":0,\"levelIndex\":0}", Log.Messages(LogLevel.Info)[0]);
        _w.AssertNoErrors();
    }

    [Fact]
    public void Session_events_raised_before_the_service_starts_reach_it_in_order_on_the_kit_frame()
    {
        // Built by hand instead of with LaunchKit, because no frame may run before the level call.
        var kit = new GameObject("Kit");
        var adjust = kit.AddComponent<AdjustWrapper>();
        var testKit = kit.AddComponent<CpiTestKit>();
        // Must be assigned before the level call, which starts the kit and needs the wrapper by
        // then.
        testKit.adjust = adjust;

        testKit.OnLevelStart(); // starts the kit from the level operation, before its first step
        Assert.Equal(new[] { "bn_first_open", "bn_session_start", "level_start" }, AnalyticsEventNames());

        var levelStart = AnalyticsEvents("level_start").Single().GetProperty("params");
        // No frame has been counted, so the play time is exactly 0.
        Assert.Equal((0, 0.0), (levelStart.GetProperty("level_index").GetInt32(), levelStart.GetProperty("total_play_time").GetDouble()));
        Assert.Equal(new[] { "bn_first_open", "bn_session_start", "level_start" }, _w.AttributionEventNames());
    }

    [Fact]
    public void Two_level_ends_on_a_new_record_report_0_and_1_and_store_2()
    {
        var kit = _w.LaunchKit();

        kit.OnLevelEnd(justLooped: false);
        kit.OnLevelEnd(justLooped: true);

        // Each event reports the index as it was before the level end raised it: 0, then 1, with 2
        // left in the record.
        var reported = AnalyticsEvents("level_end").Select(e => e.GetProperty("params").GetProperty("level_index").GetInt32());
        Assert.Equal(new[] { 0, 1 }, reported);
        // The attribution side carries the same numbers as text.
        Assert.Equal(new[] { "0", "1" }, _w.AttributionEvents().Where(p => p["event_name"] == "level_end").Select(p => p["level_index"]));
        _w.Restart();
        // A looped and a plain level end each count as one.
        Assert.Equal(2, JsonRecord.FromJson<CpiTestKit.SaveData>(Prefs.GetString(Key))!.levelIndex);
    }

    [Fact]
    public void Play_time_counts_unpaused_frames_capped_at_the_longest_frame_and_is_reported_and_stored()
    {
        var kit = _w.LaunchKit(); // one frame counted
        _w.Frames(59);
        CpiTestKit.SetPaused(true);
        // These 120 frames fall within the pause and add nothing.
        _w.Frames(120);
        CpiTestKit.SetPaused(false);
        _w.Frames(1, 5f); // a stall counts as one longest frame

        kit.OnLevelStart();

        // The launch frame and 59 more make 60 normal frames, and the 5 s stall adds just the
        // maximum frame time.
        double expected = 60 * AnalyticsWorld.FrameTime + Time.MaximumDeltaTime;
        var reported = AnalyticsEvents("level_start").Single().GetProperty("params").GetProperty("total_play_time").GetDouble();
        Assert.Equal(expected, reported, 4);
        _w.Restart();
        Assert.Equal(expected, JsonRecord.FromJson<CpiTestKit.SaveData>(Prefs.GetString(Key))!.totalPlayTime, 4);

        var next = _w.LaunchKit();
        // The launch runs one frame, so the new total is the stored one plus a single frame.
        Assert.Equal(expected + AnalyticsWorld.FrameTime, next.saveData!.totalPlayTime, 4); // a later run goes on from the stored total
    }

    /// <summary>
    /// The cases are cut-off JSON, text where a number belongs and an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"totalPlayTime\":")]
    [InlineData("{\"levelIndex\":\"three\"}")]
    [InlineData("[]")]
    public void A_stored_record_that_does_not_parse_is_logged_with_its_key_and_the_kit_starts_a_first_open(string stored)
    {
        _w.ExpectErrors("[CpiTestKit]");
        Prefs.SetString(Key, stored);

        var kit = _w.LaunchKit();
        _w.Frames(1);

        // A damaged record is logged at the Exception level, unlike the missing wrapper further
        // down, which is an Error.
        var exception = Assert.Single(Log.Messages(LogLevel.Exception));
        Assert.Contains($"[CpiTestKit] the record under \"{Key}\" in {Path.Combine(_w.DataDir, "prefs.json")} does not parse (", exception);
        Assert.Equal(0, kit.saveData!.levelIndex);
        // The kit behaves as if there had been no record, so first open is raised.
        Assert.Equal(new[] { "bn_first_open", "bn_session_start" }, AnalyticsEventNames());
        Assert.Equal("{\"totalPlayTime\":0,\"levelIndex\":0}", Prefs.GetString(Key)); // the damaged record is replaced at start
    }

    [Fact]
    public void A_stored_record_is_read_back_and_counting_goes_on_from_it()
    {
        Prefs.SetString(Key, "{\"totalPlayTime\":12.5,\"levelIndex\":4}");

        var kit = _w.LaunchKit();
        kit.OnLevelEnd(justLooped: false);

        var p = AnalyticsEvents("level_end").Single().GetProperty("params");
        Assert.Equal(4, p.GetProperty("level_index").GetInt32());
        // The stored 12.5 s plus the one frame that LaunchKit runs.
        Assert.Equal(12.5 + AnalyticsWorld.FrameTime, p.GetProperty("total_play_time").GetDouble(), 4);
        // A readable record means an earlier run, so no first open is raised.
        Assert.Equal(new[] { "bn_session_start", "level_end" }, AnalyticsEventNames());
        // The event reported 4; the level end then moved the index to 5.
        Assert.Equal(5, kit.saveData!.levelIndex);
    }

    [Fact]
    public void A_second_launcher_in_a_later_scene_finds_the_surviving_kit_and_creates_nothing()
    {
        var kit = _w.LaunchKit();

        // The kit survives the scene change, so the two launches below must find it and add
        // neither a kit nor a wrapper.
        _w.World.ClearScene();
        _w.LaunchKit();
        _w.LaunchKit();

        Assert.Same(kit, Assert.Single(_w.World.FindObjectsOfType<CpiTestKit>()));
        Assert.Single(_w.World.FindObjectsOfType<AdjustWrapper>());
        Assert.Single(_w.Entries("attribution", "start"));
        // The service start and the session start each stay at one, so the surviving kit was not
        // started a second time.
        Assert.Single(AnalyticsEventNames(), "bn_session_start");
        _w.AssertNoErrors();
    }

    [Fact]
    public void After_release_level_ends_still_count_and_save_but_send_nothing_and_the_new_owner_steps_the_services()
    {
        var kit = _w.LaunchKit();
        _w.Frames(1);

        // Hands both services to the caller and clears the kit's own references, as the null pair
        // below shows.
        kit.ReleaseInnerServices(out var analytics, out var adjust);
        kit.OnLevelEnd(justLooped: false);
        kit.OnLevelStart();
        // Gives the released kit the chance to step the services; the unchanged event list shows
        // that it does not.
        _w.Frames(2);

        Assert.Equal(CpiTestKit.State.Released, kit.state);
        Assert.Equal((null, null), (kit.analytics, kit.adjust));
        Assert.NotNull(analytics);
        Assert.Equal(new[] { "bn_first_open", "bn_session_start" }, AnalyticsEventNames());
        // The level end after the release was still counted and saved.
        Assert.Equal(1, JsonRecord.FromJson<CpiTestKit.SaveData>(Prefs.GetString(Key))!.levelIndex);

        // The released Analytics keeps its outlet, so the new owner's event goes out at once.
        analytics!.AddEvent("taken_over", Array.Empty<Analytics.Param>());
        Assert.Equal("taken_over", AnalyticsEventNames().Last());
        // Release passes on the same component, which stays on the kit's object.
        Assert.Same(kit.GetComponent<AdjustWrapper>(), adjust);
    }

    [Fact]
    public void The_game_side_entry_points_reach_the_kit_and_do_nothing_without_one()
    {
        CpiTestKit.NotifyLevelStart(); // no kit in this scene yet
        CpiTestKit.NotifyLevelEnd(justLooped: false);
        // The calls without a kit log nothing at any level.
        Assert.Empty(Log.Captured);

        _w.LaunchKit();
        CpiTestKit.NotifyLevelStart();
        CpiTestKit.NotifyLevelEnd(justLooped: true);

        Assert.Equal(new[] { "bn_first_open", "bn_session_start", "level_start", "level_end" }, AnalyticsEventNames());
    }

    [Fact]
    public void A_kit_without_an_attribution_wrapper_says_so_and_still_counts_levels()
    {
        _w.ExpectErrors("[CpiTestKit]");
        // No AdjustWrapper is added, which is the case under test.
        var kit = new GameObject("Kit").AddComponent<CpiTestKit>();
        _w.Frames(1);

        kit.OnLevelEnd(justLooped: false);
        _w.Frames(1);

        // One line in total, although two frames and a level end run without the wrapper.
        Assert.Equal(new[] { "[CpiTestKit] the kit has no AdjustWrapper; analytics and attribution stay off" }, Log.Messages(LogLevel.Error));
        Assert.Empty(Log.Messages(LogLevel.Exception));
        Assert.Equal(1, kit.saveData!.levelIndex);
        // With both services off, the event log file is not created at all.
        Assert.False(File.Exists(Brindle.DadedOdizaz.Services.EventLog.Path));
    }
}
