/*
 * Checks the attribution side from its keys to its event log. AdKeys supplies the built-in keys
 * with any values from a settings file laid over them, the two wrappers turn game calls into
 * service events, and AttributionClient handles the start, the device id and the install
 * attribution. Tests put settings or id files in the data folder before starting a wrapper,
 * because they are read at the start, then compare log entries and captured messages. Restart
 * begins a later run over the same data folder.
 */
using System.Globalization;
using Brindle;
using Brindle.DadedOdizaz;
using Brindle.DadedOdizaz.Services;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.AnalyticsAndAttribution;

public sealed class AttributionWrapperTests : IDisposable
{
    /// <summary>
    /// Every event kind gets its own short token, so a list of sent tokens shows which events went
    /// out and in what order. The app token is not named and keeps its built-in value.
    /// </summary>
    private const string AllTokens = """
        { "AdjustEngagementEventToken": "engage", "AdjustGenericEventToken": "generic", "AdjustLevelEndEventToken": "lvlend",
          "AdjustLevelLoopEventToken": "lvlloop", "AdjustLevelStartEventToken": "lvlstart", "AdjustSessionStartEventToken": "session" }
        """;

    private readonly AnalyticsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_build_keys_are_the_prototype_with_only_the_app_token_set()
    {
        var keys = AdKeys.Instantiate();

        // IsType demands exactly this class, not one derived from it.
        Assert.IsType<AdKeysPrototype>(keys);
        Assert.Equal("tq7wmexk3pha", keys.AdjustAppToken);
        // Unset keys of the prototype are empty strings, not null; the plain AdKeys in the next
        // test leaves its app token null.
        Assert.All(new[] { keys.AdjustLevelStartEventToken, keys.AdjustGenericEventToken, keys.AdjustSessionStartEventToken, keys.MaxSdkKey }, token => Assert.Equal("", token));
        _w.AssertNoErrors();
    }

    [Fact]
    public void Without_a_derived_keys_class_the_plain_keys_are_used_with_an_error_line()
    {
        _w.ExpectErrors("AdKeys の派生クラスが見当たりません");
        // The list holds AdKeys itself but nothing derived from it, and the base class does not
        // count as a match.
        var keys = AdKeys.Instantiate(new[] { typeof(AdKeys), typeof(string) });

        Assert.Equal(typeof(AdKeys), keys.GetType());
        Assert.Null(keys.AdjustAppToken);
        Assert.Equal(new[] { "AdKeys の派生クラスが見当たりません。" }, Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_settings_file_overrides_the_keys_it_names_and_the_rest_keep_the_build_values()
    {
        // A JSON null counts as not given, so MaxSdkKey keeps its built-in empty value.
        _w.WriteSettings("""{ "AdjustLevelStartEventToken": "abc123", "MaxSdkKey": null }""");

        var keys = AdKeys.Instantiate();

        Assert.Equal(("abc123", "tq7wmexk3pha", ""), (keys.AdjustLevelStartEventToken, keys.AdjustAppToken, keys.MaxSdkKey));
        // The log line shows only the first four characters of the app token.
        Assert.Contains(Log.Messages(LogLevel.Info), m => m.StartsWith("[AnalyticsSettings] keys from ") && m.EndsWith(" - app token: tq7w…"));
    }

    /// <summary>
    /// The cases are cut-off JSON, an array, a bare null, a key name that does not exist and a
    /// number where text is needed. Any one of them rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"AdjustAppToken\": ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"AdjustApToken\": \"misspelt\" }")]
    [InlineData("{ \"AdjustAppToken\": 42 }")]
    public void A_settings_file_that_does_not_parse_is_named_in_an_error_and_the_build_keys_are_used(string json)
    {
        _w.ExpectErrors("[AnalyticsSettings]");
        _w.WriteSettings(json);

        var keys = AdKeys.Instantiate();

        Assert.Equal("tq7wmexk3pha", keys.AdjustAppToken);
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        // The message names the full path, so whoever reads the log can find the file to correct.
        Assert.StartsWith($"[AnalyticsSettings] {Path.Combine(_w.DataDir, "analytics-settings.json")} could not be used (", error);
        Assert.EndsWith("); using the built-in keys", error);
    }

    [Fact]
    public void Starting_reports_the_keys_and_device_id_to_the_event_log_but_masks_them_in_the_game_log()
    {
        _w.StartedAdjustWrapper();

        var start = Assert.Single(_w.Entries("attribution", "start"));
        string adid = start.GetProperty("adid").GetString()!;
        // The device id is 32 lower-case hex digits.
        Assert.Matches("^[0-9a-f]{32}$", adid);
        // The event log holds the app token in full, unlike the game log checked below.
        Assert.Equal(("tq7wmexk3pha", "production", true),
            (start.GetProperty("app_token").GetString(), start.GetProperty("environment").GetString(), start.GetProperty("cost_data").GetBoolean()));
        Assert.Contains($"[AttributionClient] started - app token: tq7w…, environment: Production, device id: {adid[..4]}…", Log.Messages(LogLevel.Info));
        // Searches the captured messages of every level, not just the start line.
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("tq7wmexk3pha") || e.Message.Contains(adid));
        _w.AssertNoErrors();
    }

    [Fact]
    public void With_empty_event_tokens_level_and_session_events_send_nothing()
    {
        var adjust = _w.StartedAdjustWrapper();
        adjust.OnLevelStart();
        // Passing true brings the loop token into the check as well.
        adjust.OnLevelEnd(justLooped: true);

        Assert.Empty(_w.Entries("attribution", "event"));
    }

    [Fact]
    public void Configured_tokens_are_sent_for_session_and_level_events_and_the_loop_only_when_looped()
    {
        // Has to come before the wrapper starts, because the keys are read then.
        _w.WriteSettings(AllTokens);
        var adjust = _w.StartedAdjustWrapper();

        adjust.OnLevelStart();
        adjust.OnLevelEnd(justLooped: false);
        adjust.OnLevelEnd(justLooped: true);

        // The start itself sends "session". The first level end sends one token, the looped one
        // sends lvlend and then lvlloop.
        Assert.Equal(new[] { "session", "lvlstart", "lvlend", "lvlend", "lvlloop" }, _w.AttributionTokens());
        // Events sent by their own token carry no parameters, unlike the generic event.
        Assert.All(_w.AttributionEvents(), Assert.Empty);
    }

    [Fact]
    public void The_engagement_event_is_due_at_the_sixtieth_half_second_frame_and_the_timer_restarts()
    {
        _w.WriteSettings(AllTokens);
        var adjust = _w.StartedAdjustWrapper();
        Time.MaximumDeltaTime = 1f; // half-second frames must not be cut by the catch-up cap

        for (int frame = 1; frame <= 59; frame++)
        {
            // The world sets the frame time and the wrapper then adds it up, so each frame needs
            // one step of both. After 59 frames the sum is 29.5 s, just short of 30.
            _w.Frames(1, 0.5f);
            adjust.ManualUpdate();
        }
        Assert.DoesNotContain("engage", _w.AttributionTokens());

        _w.Frames(1, 0.5f);
        adjust.ManualUpdate();
        Assert.Single(_w.AttributionTokens(), "engage");
        // Halves add up without rounding in binary, so the sum is exactly 30 and nothing is left
        // over.
        Assert.Equal(0f, adjust.time);
    }

    [Fact]
    public void A_frame_longer_than_the_interval_sends_one_engagement_event_and_keeps_the_rest()
    {
        _w.WriteSettings(AllTokens);
        var adjust = _w.StartedAdjustWrapper();
        // A frame of 0.25 s covers this interval twice, yet one step sends one event and takes off
        // one interval, leaving 0.15 s for the next step.
        adjust.engagementEventInterval = 0.1f;
        Time.MaximumDeltaTime = 1f;

        _w.Frames(1, 0.25f);
        adjust.ManualUpdate();

        Assert.Single(_w.AttributionTokens(), "engage");
        Assert.Equal(0.15f, adjust.time, 5);
    }

    /// <summary>
    /// The amount follows the current culture: 0.5 is written with a point under en-US and a comma
    /// under de-DE, with 18 decimals in both.
    /// </summary>
    [Theory]
    [InlineData("en-US", "0.500000000000000000")]
    [InlineData("", "0.500000000000000000")]
    [InlineData("de-DE", "0,500000000000000000")]
    public void A_revenue_event_becomes_a_generic_event_with_the_amount_in_18_decimals_of_the_device_format(string culture, string revenueText)
    {
        var adjust = _w.StartedAdjustWrapper();
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            adjust.SendEvent(new Analytics.Event("bn_revenue", new[] { new Analytics.Param("placement", "shop"), new Analytics.Param("revenue", 0.5) }));
        }
        finally
        {
            // Restored even when sending throws, so the culture does not leak into code that runs
            // later on this thread.
            CultureInfo.CurrentCulture = before;
        }

        var sent = Assert.Single(_w.Entries("attribution", "event"));
        Assert.Equal("", sent.GetProperty("token").GetString()); // the empty generic token still goes out
        var parameters = _w.AttributionEvents().Single();
        // The event name and device id lead, followed by the event's own parameters in the order
        // given.
        Assert.Equal(new[] { "event_name", "adid", "placement", "revenue" }, parameters.Keys);
        Assert.Equal(("bn_revenue", AttributionClient.GetAdid(), "shop", revenueText),
            (parameters["event_name"], parameters["adid"], parameters["placement"], parameters["revenue"]));
    }

    [Fact]
    public void Parameters_are_keyed_by_kind_and_those_without_a_name_are_skipped()
    {
        var adjust = _w.StartedAdjustWrapper();

        // Of five parameters three are kept: the typed ones under level_name and index, and the
        // one with custom text. The empty and the null name are left out without stopping the
        // rest.
        adjust.SendEvent(new Analytics.Event(Analytics.EventType.LevelStart, new[]
        {
            new Analytics.Param(Analytics.ParamType.LevelName, "Level2"),
            new Analytics.Param(Analytics.ParamType.Index, 3L),
            new Analytics.Param("", 1L),
            new Analytics.Param(null, "lost"),
            new Analytics.Param("level_index", -12L),
        }));
        // A null parameter list is accepted and gives an event with just the leading fields.
        adjust.SendEvent(new Analytics.Event(Analytics.EventType.AppOpen, null));
        // This value has no event name, and the event still goes out with an empty one.
        adjust.SendEvent(new Analytics.Event((Analytics.EventType)9, null));

        var events = _w.AttributionEvents();
        Assert.Equal(new[] { "event_name", "adid", "level_name", "index", "level_index" }, events[0].Keys);
        Assert.Equal(("level_start", "Level2", "3", "-12"), (events[0]["event_name"], events[0]["level_name"], events[0]["index"], events[0]["level_index"]));
        Assert.Equal(new[] { "level_start", "app_open", "" }, _w.AttributionEventNames());
    }

    [Fact]
    public void A_new_install_is_reported_as_organic_and_the_attribution_is_logged_with_the_device_id_masked()
    {
        var adjust = _w.StartedAdjustWrapper();

        string adid = AttributionClient.GetAdid()!;
        Assert.NotNull(adjust.Attribution);
        Assert.Equal((adid, "Organic", "Organic"), (adjust.Attribution!.AdId, adjust.Attribution.Network, adjust.Attribution.TrackerName));
        // Text fields without a value print as nothing after the colon, while the missing cost
        // amount prints as 0.
        string expected = "[AttributeionInfo]\n\tAdId: " + adid[..4] + "…\n\tNetwork: Organic\n\tAdGroup: \n\tCampaign: \n\tCreative: \n"
            + "\tClickLabel: \n\tTrackerName: Organic\n\tTrackerToken: \n\tCostType: \n\tCostAmount: 0\n\tCostCurrency: \n";
        Assert.Contains(expected, Log.Messages(LogLevel.Info));
        Assert.Single(_w.Entries("attribution", "attribution"));
    }

    [Fact]
    public void A_later_run_keeps_the_device_id_and_gets_no_new_attribution()
    {
        _w.StartedAdjustWrapper();
        string adid = AttributionClient.GetAdid()!;

        // The id file outlives the restart, so the next start finds a known install.
        _w.Restart();
        var adjust = _w.StartedAdjustWrapper();

        Assert.Equal(adid, AttributionClient.GetAdid());
        Assert.Null(adjust.Attribution);
        // One entry over both runs: the event log also survives, and the second start added no
        // attribution to it.
        Assert.Single(_w.Entries("attribution", "attribution"));
    }

    /// <summary>
    /// The last case has the right length but upper-case digits, so the check of the stored id is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("not an id")]
    [InlineData("")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void A_damaged_device_id_file_is_named_and_replaced_by_a_new_install(string content)
    {
        File.WriteAllText(Path.Combine(_w.DataDir, "attribution-install-id.txt"), content);

        var adjust = _w.StartedAdjustWrapper();

        string adid = AttributionClient.GetAdid()!;
        Assert.Matches("^[0-9a-f]{32}$", adid);
        // The file must hold the id and nothing else, not even a line end, or this comparison
        // fails.
        Assert.Equal(adid, File.ReadAllText(Path.Combine(_w.DataDir, "attribution-install-id.txt")));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("attribution-install-id.txt does not hold a device identifier"));
        // A replaced id counts as a new install, so an attribution is reported again.
        Assert.NotNull(adjust.Attribution);
    }

    [Fact]
    public void The_attribution_is_reported_through_the_wrapper_object_by_name_and_dropped_when_it_is_gone()
    {
        var adjust = _w.StartedAdjustWrapper();
        var campaign = new AttributionRecord { Network = "Facebook", Campaign = "spring", CostType = "cpi", CostAmount = 0.75, CostCurrency = "USD" };

        // Replaces the organic attribution that came with the start.
        AttributionClient.ReportAttribution(campaign);
        Assert.Equal(("Facebook", "spring", 0.75), (adjust.Attribution!.Network, adjust.Attribution.Campaign, adjust.Attribution.CostAmount));

        // Delivery looks up a scene object by name, so destroying it cuts the callback off. The
        // wrapper reference can still be read and shows the last attribution it received.
        EngineObject.DestroyImmediate(adjust.GameObject);
        AttributionClient.ReportAttribution(new AttributionRecord { Network = "Later" });
        Assert.Equal("Facebook", adjust.Attribution.Network);
        Assert.Contains("[AttributionClient] attribution callback dropped: no scene object named Adjust", Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_an_app_token_the_service_stays_off_and_sends_nothing()
    {
        // Unlike null, an empty string does override the built-in app token. The generic token is
        // set so that it cannot be the reason nothing is sent.
        _w.WriteSettings("""{ "AdjustAppToken": "", "AdjustGenericEventToken": "generic" }""");
        var adjust = _w.StartedAdjustWrapper();

        // Sent twice to show that the warning about dropped events is logged only once.
        adjust.SendEvent(new Analytics.Event("bn_error", null));
        adjust.SendEvent(new Analytics.Event("bn_error", null));

        Assert.False(AttributionClient.IsStarted);
        // No write was attempted, so the file was not even created.
        Assert.False(File.Exists(EventLog.Path));
        Assert.Equal(new[]
        {
            "[AttributionClient] no app token is configured; the attribution service stays off",
            "[AttributionClient] the service has not started; attribution events are dropped",
        }, Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_is_reported_once_and_sending_goes_on()
    {
        _w.ExpectErrors("[EventLog]");
        var adjust = _w.StartedAdjustWrapper();
        string blocked = Path.Combine(_w.DataDir, "not-a-folder");
        // A plain file where the folder should be makes every write below this path fail.
        File.WriteAllText(blocked, "");
        // Switched only after the start, so the start was logged normally and just the two sends
        // below fail.
        DataFolder.Path = blocked;

        adjust.SendEvent(new Analytics.Event("bn_error", null));
        adjust.SendMaxRevenueEvent(0.1, "net", "unit", "place");

        // Two failed writes give one error, and neither call throws into the game.
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith($"[EventLog] could not write {Path.Combine(blocked, "analytics-events.jsonl")}: ", error);
        // The path is static, so it is put back before the world is disposed.
        DataFolder.Path = _w.DataDir;
    }

    [Fact]
    public void Amounts_that_are_not_finite_are_kept_as_text_in_the_event_log()
    {
        var adjust = _w.StartedAdjustWrapper();
        var analytics = new Analytics(adjust);
        // This outlet writes to the event log, and having it in place lets the queued event leave
        // at once.
        analytics.SetFirebase(new LocalFirebaseWrapper());

        analytics.AddRevenueEvent("shop", double.NaN, "net", "unit", "place");

        // JSON has no number for NaN, so the value is stored as text; reading it with GetString
        // would throw on a number.
        Assert.Equal("NaN", _w.Entries("attribution", "ad_revenue").Single().GetProperty("revenue").GetString());
        Assert.Equal("NaN", _w.Entries("analytics", "event").Single().GetProperty("params").GetProperty("revenue").GetString());
        _w.AssertNoErrors();
    }

    [Fact]
    public void The_self_starting_wrapper_starts_before_its_first_step_and_steps_its_own_engagement_timer()
    {
        _w.WriteSettings(AllTokens);
        // The test makes no ManualUpdate call on this wrapper; the world's frames step it.
        _w.Launch<VerararerivAdWrapperLauncher>();
        var wrapper = _w.World.FindObjectOfType<VerararerivAdWrapper>()!;

        Assert.Equal(VerararerivAdWrapper.State.SdkInitialized, wrapper.state);
        Assert.Equal(new[] { "session" }, _w.AttributionTokens());

        wrapper.SendAdjustEvent("custom");
        // An empty token is dropped, as the list below shows.
        wrapper.SendAdjustEvent("");
        wrapper.OnLevelEnd(justLooped: true);
        // That is 1810 frames, ten more than 30 s at 60 Hz and far from a second interval, so
        // exactly one "engage" is expected.
        _w.Frames(30 * 60 + 10); // a little past 30 s of 60 Hz frames, whatever the rounding of the sum

        Assert.Equal(new[] { "session", "custom", "lvlend", "lvlloop", "engage" }, _w.AttributionTokens());
        Assert.Single(_w.Entries("attribution", "start"));
    }

    [Fact]
    public void A_wrapper_sent_an_event_before_its_first_step_starts_the_service_once()
    {
        _w.WriteSettings(AllTokens);
        var wrapper = new GameObject("Wrapper").AddComponent<VerararerivAdWrapper>();

        // No frame has run yet, so this call has to start the service itself; "session" therefore
        // comes before "lvlstart".
        wrapper.OnLevelStart();
        // The wrapper's first step must notice that the service is running and not start it again.
        _w.Frames(1);

        Assert.Equal(new[] { "session", "lvlstart" }, _w.AttributionTokens());
        Assert.Single(_w.Entries("attribution", "start"));
        Assert.DoesNotContain(Log.Messages(LogLevel.Warning), m => m.Contains("already started"));
    }

    [Fact]
    public void A_second_launcher_in_a_later_scene_finds_the_surviving_wrapper_and_creates_nothing()
    {
        _w.Launch<VerararerivAdWrapperLauncher>();
        var wrapper = _w.World.FindObjectOfType<VerararerivAdWrapper>();

        // The wrapper outlives the scene change, so both launchers below find it and leave it as
        // the only one.
        _w.World.ClearScene();
        _w.Launch<VerararerivAdWrapperLauncher>();
        _w.Launch<VerararerivAdWrapperLauncher>();

        var all = _w.World.FindObjectsOfType<VerararerivAdWrapper>();
        Assert.Same(wrapper, Assert.Single(all));
        Assert.Equal("VerararerivAdWrapper", wrapper!.Name);
        Assert.Single(_w.Entries("attribution", "start"));
        _w.AssertNoErrors();
    }
}
