using System.Text.Json;

namespace Brindle.DadedOdizaz.Services;

/// <summary>
/// The analytics-service outlet, kept local: ready at once, it appends each event and the user properties
/// to the <see cref="EventLog"/> with the names the attribution wrapper uses and the values in their own JSON types.
/// </summary>
public sealed class LocalFirebaseWrapper : IFirebaseWrapper
{
    public bool Initializing => false;

    public bool Ready => true;

    public void SendEvent(Analytics.Event data)
    {
        EventLog.Append("analytics", "event", w =>
        {
            w.WriteString("name", AdjustWrapper.EventName(data));
            w.WriteStartObject("params");
            foreach (var p in data.Parameters)
            {
                string? key = AdjustWrapper.ParameterKey(p);
                if (string.IsNullOrEmpty(key)) continue;
                WriteValue(w, key, p);
            }
            w.WriteEndObject();
        });
    }

    public void SendUserProperty(Analytics.UserProperty data)
    {
        EventLog.Append("analytics", "user_properties", w =>
        {
            w.WriteStartObject("properties");
            foreach (var (key, value) in data.Pairs) w.WriteString(key, value);
            w.WriteEndObject();
        });
    }

    private static void WriteValue(Utf8JsonWriter w, string key, Analytics.Param p)
    {
        switch (p.ValueType)
        {
            case Analytics.ValueType.Int: w.WriteNumber(key, p.IntValue); break;
            case Analytics.ValueType.Float: EventLog.WriteNumber(w, key, p.FloatValue); break;
            case Analytics.ValueType.String: w.WriteString(key, p.StringValue); break;
            default: w.WriteNull(key); break;
        }
    }
}
