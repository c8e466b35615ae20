using System.Globalization;
using Brindle.DadedOdizaz.Services;

namespace Brindle.DadedOdizaz;

/// <summary>
/// The attribution wrapper driven by its owner (<see cref="CpiTestKit"/>): started once with
/// <see cref="ManualStart"/>, stepped every frame with <see cref="ManualUpdate"/>; it is also the analytics
/// pipeline's attribution outlet, turning each analytics event into a generic service event.
/// </summary>
public sealed class AdjustWrapper : AttributionWrapper
{
    public const string AdRevenueSource = "applovin_max_sdk";
    public const string AdRevenueCurrency = "USD";

    public void ManualStart() => StartService();

    public void ManualUpdate() => StepEngagementTimer();

    public void SendEvent(Analytics.Event data)
    {
        var serviceEvent = GenerateGenericEvent(EventName(data));
        foreach (var p in data.Parameters) AddParameter(serviceEvent, p);
        // The generic token goes to the service even when it is empty.
        AttributionClient.TrackEvent(serviceEvent);
    }

    public void SendUserProperty(Analytics.UserProperty data)
    {
        var serviceEvent = GenerateGenericEvent("user_properties");
        foreach (var (key, value) in data.Pairs) serviceEvent.AddCallbackParameter(key, value);
        AttributionClient.TrackEvent(serviceEvent);
    }

    public void SendMaxRevenueEvent(double revenue, string networkName, string adUnitId, string placement)
    {
        var record = new AdRevenueRecord(AdRevenueSource) { Network = networkName, AdUnit = adUnitId, Placement = placement };
        record.SetRevenue(revenue, AdRevenueCurrency);
        AttributionClient.TrackAdRevenue(record);
    }

    internal static string EventName(Analytics.Event data) => data.Type switch
    {
        Analytics.EventType.AppOpen => "app_open",
        Analytics.EventType.LevelStart => "level_start",
        Analytics.EventType.LevelEnd => "level_end",
        Analytics.EventType.Custom => data.CustomName ?? "",
        _ => "",
    };

    internal static string? ParameterKey(Analytics.Param p) => p.Type switch
    {
        Analytics.ParamType.LevelName => "level_name",
        Analytics.ParamType.Index => "index",
        Analytics.ParamType.Custom => p.CustomName,
        _ => null,
    };

    /// <summary>The value as callback-parameter text; floats in the device's number format with 18 decimals.</summary>
    internal static string ValueText(Analytics.Param p) => p.ValueType switch
    {
        Analytics.ValueType.String => p.StringValue ?? "",
        Analytics.ValueType.Float => p.FloatValue.ToString("F18", CultureInfo.CurrentCulture),
        Analytics.ValueType.Int => p.IntValue.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    private AttributionEvent GenerateGenericEvent(string eventName)
    {
        var serviceEvent = new AttributionEvent(adKeys?.AdjustGenericEventToken);
        serviceEvent.AddCallbackParameter("event_name", eventName);
        serviceEvent.AddCallbackParameter("adid", AttributionClient.GetAdid());
        return serviceEvent;
    }

    private static void AddParameter(AttributionEvent serviceEvent, Analytics.Param p)
    {
        string? key = ParameterKey(p);
        if (string.IsNullOrEmpty(key)) return;
        serviceEvent.AddCallbackParameter(key, ValueText(p));
    }
}
