using System.Text.Json;
using Engine;

namespace Brindle.DadedOdizaz.Services;

/// <summary>
/// The attribution service's client, kept local: instead of a network it appends what it would send to the
/// <see cref="EventLog"/>. One per process, as the service's own client is. The device identifier is this
/// install's random id; a new install is reported as organic through the attribution callback.
/// </summary>
public static class AttributionClient
{
    public const string OrganicNetwork = "Organic";

    private static AttributionConfig? s_config;
    private static string? s_adid;
    private static bool s_warnedNotStarted;

    public static bool IsStarted => s_config is not null;

    /// <summary>Starts the service; a second start, or a start without an app token, is refused with a warning.</summary>
    public static void Start(AttributionConfig config)
    {
        if (s_config is not null)
        {
            Log.Warning("[AttributionClient] already started; the second start is ignored");
            return;
        }
        if (string.IsNullOrEmpty(config.AppToken))
        {
            Log.Warning("[AttributionClient] no app token is configured; the attribution service stays off");
            return;
        }
        s_config = config;
        s_adid = InstallId.LoadOrCreate(out bool newInstall);
        Log.Info($"[AttributionClient] started - app token: {SecretText.Mask(config.AppToken)}, environment: {config.Environment}, device id: {SecretText.Mask(s_adid)}");
        EventLog.Append("attribution", "start", w =>
        {
            w.WriteString("app_token", config.AppToken);
            w.WriteString("environment", config.Environment.ToString().ToLowerInvariant());
            w.WriteBoolean("cost_data", config.CostDataRequested);
            w.WriteString("adid", s_adid);
        });
        if (newInstall) ReportAttribution(new AttributionRecord { Adid = s_adid, Network = OrganicNetwork, TrackerName = OrganicNetwork });
    }

    /// <summary>The service's identifier of this device; none until the service has started.</summary>
    public static string? GetAdid() => s_adid;

    public static void TrackEvent(AttributionEvent attributionEvent)
    {
        if (!AcceptsTraffic()) return;
        EventLog.Append("attribution", "event", w =>
        {
            w.WriteString("token", attributionEvent.Token ?? "");
            w.WriteStartObject("callback_params");
            foreach (var (key, value) in attributionEvent.CallbackParameters) w.WriteString(key, value);
            w.WriteEndObject();
        });
    }

    public static void TrackAdRevenue(AdRevenueRecord record)
    {
        if (!AcceptsTraffic()) return;
        EventLog.Append("attribution", "ad_revenue", w =>
        {
            w.WriteString("source", record.Source);
            EventLog.WriteNumber(w, "revenue", record.Revenue);
            w.WriteString("currency", record.Currency);
            w.WriteString("network", record.Network);
            w.WriteString("ad_unit", record.AdUnit);
            w.WriteString("placement", record.Placement);
        });
    }

    /// <summary>The service reports this install's attribution: delivered through the configured scene object, on the calling (main) thread.</summary>
    public static void ReportAttribution(AttributionRecord record)
    {
        if (s_config is null) return;
        EventLog.Append("attribution", "attribution", w => WriteRecord(w, record));
        if (s_config.AttributionChanged is null) return;
        if (FindLiveObject(s_config.CallbackObjectName) is null)
        {
            Log.Warning($"[AttributionClient] attribution callback dropped: no scene object named {s_config.CallbackObjectName}");
            return;
        }
        s_config.AttributionChanged(record);
    }

    /// <summary>Forgets the started service, as a new process would.</summary>
    internal static void Reset()
    {
        s_config = null;
        s_adid = null;
        s_warnedNotStarted = false;
    }

    private static bool AcceptsTraffic()
    {
        if (s_config is not null) return true;
        if (!s_warnedNotStarted)
        {
            s_warnedNotStarted = true;
            Log.Warning("[AttributionClient] the service has not started; attribution events are dropped");
        }
        return false;
    }

    private static GameObject? FindLiveObject(string? name)
    {
        if (name is null) return null;
        var objects = new List<GameObject>();
        World.Current.CollectObjects(objects, includeInactive: true);
        return objects.Find(go => go.Name == name);
    }

    private static void WriteRecord(Utf8JsonWriter w, AttributionRecord record)
    {
        w.WriteString("adid", record.Adid);
        w.WriteString("network", record.Network);
        w.WriteString("adgroup", record.Adgroup);
        w.WriteString("campaign", record.Campaign);
        w.WriteString("creative", record.Creative);
        w.WriteString("click_label", record.ClickLabel);
        w.WriteString("tracker_name", record.TrackerName);
        w.WriteString("tracker_token", record.TrackerToken);
        w.WriteString("cost_type", record.CostType);
        if (record.CostAmount is { } amount) EventLog.WriteNumber(w, "cost_amount", amount);
        else w.WriteNull("cost_amount");
        w.WriteString("cost_currency", record.CostCurrency);
    }
}
