using Brindle.DadedOdizaz;

namespace Game.Tests.AnalyticsAndAttribution;

/// <summary>An analytics-service outlet that records what reaches it; its start-up state is set by the test.</summary>
public sealed class RecordingFirebase : IFirebaseWrapper
{
    public bool Initializing { get; set; }
    public bool Ready { get; set; } = true;

    public List<Analytics.Event> Events { get; } = new();
    public List<Analytics.UserProperty> UserProperties { get; } = new();

    public List<string> EventNames => Events.Select(e => e.Type == Analytics.EventType.Custom ? e.CustomName! : e.Type.ToString()).ToList();

    public void SendEvent(Analytics.Event data) => Events.Add(data);

    public void SendUserProperty(Analytics.UserProperty data) => UserProperties.Add(data);
}
