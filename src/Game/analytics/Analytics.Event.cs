namespace Brindle.DadedOdizaz;

public sealed partial class Analytics
{
    /// <summary>An analytics event: a predefined type, or <see cref="EventType.Custom"/> with a name, and its parameters.</summary>
    public readonly struct Event
    {
        public EventType Type { get; }

        /// <summary>Used only when <see cref="Type"/> is <see cref="EventType.Custom"/>.</summary>
        public string? CustomName { get; }

        public IReadOnlyList<Param> Parameters { get; }

        public Event(EventType type, Param[]? parameters)
        {
            Type = type;
            CustomName = null;
            Parameters = parameters ?? Array.Empty<Param>();
        }

        public Event(string? customName, Param[]? parameters)
        {
            Type = EventType.Custom;
            CustomName = customName;
            Parameters = parameters ?? Array.Empty<Param>();
        }
    }
}
