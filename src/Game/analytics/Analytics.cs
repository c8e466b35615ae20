using System.Reflection;

namespace Brindle.DadedOdizaz;

/// <summary>
/// Usage-analytics pipeline. Events wait in a first-in-first-out queue until an analytics-service outlet
/// is set and has finished initialising; from then on every try sends the whole queue, in order, to that
/// outlet (when it is ready) and to the attribution wrapper (always). User properties are forwarded once
/// for the pipeline's life. Never touches the network itself; the owner steps it with <see cref="ManualUpdate"/>.
/// </summary>
public sealed partial class Analytics
{
    public enum EventType { AppOpen = 0, LevelStart = 1, LevelEnd = 2, Custom = 3 }

    public enum ParamType { LevelName = 0, Index = 1, Custom = 2 }

    public enum ValueType { Int = 0, Float = 1, String = 2 }

    private readonly Queue<Event> eventQueue = new();
    private UserProperty? userProperty;
    private bool userPropertySent;
    private readonly AdjustWrapper adjust;
    private IFirebaseWrapper? firebase;

    public Analytics(AdjustWrapper adjust) => this.adjust = adjust;

    /// <summary>The application's version text, as reported with session events: the game's informational version without build metadata.</summary>
    public static string VersionText { get; } = ReadVersionText();

    /// <summary>Sets the analytics-service outlet; the next add or update sends.</summary>
    public void SetFirebase(IFirebaseWrapper firebase) => this.firebase = firebase;

    public void Initialize(bool firstOpen)
    {
        if (firstOpen) AddEvent("bn_first_open", new[] { new Param("version", VersionText) });
        AddEvent("bn_session_start", new[] { new Param("version", VersionText) });
    }

    public void AddEvent(EventType eventType, Param[] parameters) => AddEvent(eventType, null, parameters);

    public void AddEvent(string customEventName, Param[] parameters) => AddEvent(EventType.Custom, customEventName, parameters);

    public void AddErrorEvent(string? message) => AddEvent("bn_error", new[] { new Param("arg", message) });

    public void AddRevenueEvent(string userPlacement, double revenue, string networkName, string adUnitId, string maxPlacement)
    {
        AddEvent("bn_revenue", new[] { new Param("placement", userPlacement), new Param("revenue", revenue) });
        // Ad revenue has its own record at the attribution service, outside the queue.
        adjust.SendMaxRevenueEvent(revenue, networkName, adUnitId, maxPlacement);
    }

    /// <summary>Stores the user properties (replacing earlier ones); only the first set that gets sent is ever forwarded.</summary>
    public void SetUserProperty(IEnumerable<(string Key, string Value)> keyValuePairs)
    {
        userProperty = new UserProperty(keyValuePairs);
        TrySend();
    }

    public void ManualUpdate() => TrySend();

    private void AddEvent(EventType eventType, string? customEventName, Param[] parameters)
    {
        eventQueue.Enqueue(eventType == EventType.Custom
            ? new Event(customEventName, parameters)
            : new Event(eventType, parameters));
        TrySend();
    }

    private void TrySend()
    {
        if (firebase is null || firebase.Initializing) return;
        if (userProperty is { } properties && !userPropertySent)
        {
            if (firebase.Ready) firebase.SendUserProperty(properties);
            adjust.SendUserProperty(properties);
            userPropertySent = true;
        }
        while (eventQueue.Count > 0)
        {
            var data = eventQueue.Dequeue();
            // An outlet that started but is not ready loses the event; the attribution service still gets it.
            if (firebase.Ready) firebase.SendEvent(data);
            adjust.SendEvent(data);
        }
    }

    private static string ReadVersionText()
    {
        var assembly = typeof(Analytics).Assembly;
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(text)) return "";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
