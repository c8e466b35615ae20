/*
 * Checks how analytics events pass through a queue to two receivers, the outlet given to
 * SetFirebase and the attribution service behind AdjustWrapper. The constructor starts the wrapper
 * and puts an Analytics on top of it; tests then choose the outlet's state, add events and compare
 * what each receiver got. Events wait while the outlet is absent or initialising, and the next
 * ManualUpdate or AddEvent after that sends them in order. The ad revenue record skips the queue.
 */
using Brindle.DadedOdizaz;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.AnalyticsAndAttribution;

public sealed class AnalyticsPipelineTests : IDisposable
{
    private readonly AnalyticsWorld _w = new();
    private readonly AdjustWrapper _adjust;
    private readonly Analytics _analytics;

    public AnalyticsPipelineTests()
    {
        // The built-in keys have empty event tokens, so starting logs no session event and the
        // attribution lists hold only what a test sends.
        _adjust = _w.StartedAdjustWrapper();
        _analytics = new Analytics(_adjust);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Events_wait_without_an_outlet_and_leave_in_order_once_one_is_set()
    {
        _analytics.Initialize(firstOpen: true);
        // The missing outlet holds events back from the attribution service too, not only from the
        // outlet.
        _analytics.ManualUpdate();
        Assert.Empty(_w.AttributionEventNames());

        var firebase = new RecordingFirebase();
        _analytics.SetFirebase(firebase);
        Assert.Empty(firebase.Events); // setting the outlet sends nothing by itself

        _analytics.ManualUpdate();
        Assert.Equal(new[] { "bn_first_open", "bn_session_start" }, firebase.EventNames);
        Assert.Equal(new[] { "bn_first_open", "bn_session_start" }, _w.AttributionEventNames());
        // Each of the two events carries exactly one parameter, the version text.
        Assert.All(firebase.Events, e => Assert.Equal(("version", Analytics.VersionText), (e.Parameters.Single().CustomName, e.Parameters.Single().StringValue)));
    }

    [Fact]
    public void An_initialising_outlet_holds_the_queue_and_the_first_try_after_it_sends_everything_in_order()
    {
        var firebase = new RecordingFirebase { Initializing = true };
        _analytics.SetFirebase(firebase);
        _analytics.Initialize(firstOpen: false);
        _analytics.AddEvent(Analytics.EventType.LevelStart, new[] { new Analytics.Param("level_index", 0L) });
        _analytics.AddErrorEvent("boom");
        _analytics.ManualUpdate();
        Assert.Empty(firebase.Events);
        Assert.Empty(_w.AttributionEventNames());

        firebase.Initializing = false;
        // Adding an event tries to send by itself, so no ManualUpdate is needed: the three waiting
        // events leave first, then this one.
        _analytics.AddEvent("custom_after", Array.Empty<Analytics.Param>());

        // An event given by type has two spellings: the outlet gets the enum name LevelStart, the
        // attribution service gets level_start.
        Assert.Equal(new[] { "bn_session_start", "LevelStart", "bn_error", "custom_after" }, firebase.EventNames);
        Assert.Equal(new[] { "bn_session_start", "level_start", "bn_error", "custom_after" }, _w.AttributionEventNames());
    }

    [Fact]
    public void An_outlet_that_started_but_is_not_ready_loses_the_events_and_the_attribution_service_still_gets_them()
    {
        // Not ready differs from initialising: the queue is not held, so the outlet misses these
        // events for good while the attribution service receives them.
        var firebase = new RecordingFirebase { Ready = false };
        _analytics.SetFirebase(firebase);
        _analytics.SetUserProperty(new[] { ("plan", "free") });
        _analytics.AddEvent(Analytics.EventType.LevelEnd, Array.Empty<Analytics.Param>());

        Assert.Empty(firebase.Events);
        Assert.Empty(firebase.UserProperties);
        Assert.Equal(new[] { "user_properties", "level_end" }, _w.AttributionEventNames());
    }

    [Fact]
    public void User_properties_are_forwarded_once_before_the_queued_events_and_later_ones_only_stored()
    {
        var firebase = new RecordingFirebase { Initializing = true };
        _analytics.SetFirebase(firebase);
        _analytics.AddEvent("queued", Array.Empty<Analytics.Param>());
        _analytics.SetUserProperty(new[] { ("plan", "free") });
        // The whole set is replaced, not merged.
        _analytics.SetUserProperty(new[] { ("plan", "paid"), ("country", "jp") }); // replaces the unsent first set

        firebase.Initializing = false;
        _analytics.ManualUpdate();
        // One set has already been forwarded, so this one reaches neither receiver.
        _analytics.SetUserProperty(new[] { ("plan", "gold") });
        _analytics.ManualUpdate();

        var sent = Assert.Single(firebase.UserProperties);
        Assert.Equal(new[] { ("plan", "paid"), ("country", "jp") }, sent.Pairs);
        // The properties come first although the event was added before them.
        Assert.Equal(new[] { "user_properties", "queued" }, _w.AttributionEventNames());
        var properties = _w.AttributionEvents()[0];
        Assert.Equal(("paid", "jp"), (properties["plan"], properties["country"]));
        // Only one attribution event has a plan, so the later "gold" was not sent under any other
        // event either.
        Assert.Single(_w.AttributionEvents(), p => p.ContainsKey("plan"));
    }

    /// <summary>
    /// The cases lie on both sides of the limit: 150 is cut to 99, while 99, 98 and 0 characters
    /// pass whole.
    /// </summary>
    [Theory]
    [InlineData(150, 99)]
    [InlineData(99, 99)]
    [InlineData(98, 98)]
    [InlineData(0, 0)]
    public void Error_messages_are_cut_to_99_characters(int length, int sentLength)
    {
        var firebase = new RecordingFirebase();
        _analytics.SetFirebase(firebase);
        string message = new('x', length);

        _analytics.AddErrorEvent(message);

        var arg = firebase.Events.Single().Parameters.Single();
        Assert.Equal(("arg", message[..sentLength]), (arg.CustomName, arg.StringValue));
        // The attribution service gets the same cut text as the outlet.
        Assert.Equal(message[..sentLength], _w.AttributionEvents().Single()["arg"]);
    }

    [Fact]
    public void A_missing_error_message_is_sent_as_the_empty_string()
    {
        var firebase = new RecordingFirebase();
        _analytics.SetFirebase(firebase);

        _analytics.AddErrorEvent(null);

        // Null must not drop the parameter: the event still has its single argument.
        Assert.Equal("", firebase.Events.Single().Parameters.Single().StringValue);
    }

    [Fact]
    public void Revenue_goes_through_the_queue_and_straight_to_the_attribution_service_as_ad_revenue()
    {
        // Two placements are in play: "shop" goes into the queued event and "max-place" into the
        // ad revenue record.
        _analytics.AddRevenueEvent("shop", 0.25, "AdMob", "unit-7", "max-place");

        // No outlet yet: the queued event waits, the ad revenue record does not.
        Assert.Empty(_w.AttributionEventNames());
        var revenue = Assert.Single(_w.Entries("attribution", "ad_revenue"));
        Assert.Equal(("applovin_max_sdk", 0.25, "USD"), (revenue.GetProperty("source").GetString(), revenue.GetProperty("revenue").GetDouble(), revenue.GetProperty("currency").GetString()));
        Assert.Equal(("AdMob", "unit-7", "max-place"), (revenue.GetProperty("network").GetString(), revenue.GetProperty("ad_unit").GetString(), revenue.GetProperty("placement").GetString()));

        var firebase = new RecordingFirebase();
        _analytics.SetFirebase(firebase);
        _analytics.ManualUpdate();
        var parameters = firebase.Events.Single().Parameters;
        Assert.Equal("bn_revenue", firebase.EventNames.Single());
        // Parameters are read by position, so placement has to stay ahead of revenue.
        Assert.Equal(("placement", "shop"), (parameters[0].CustomName, parameters[0].StringValue));
        Assert.Equal(("revenue", 0.25), (parameters[1].CustomName, parameters[1].FloatValue));
    }
}
