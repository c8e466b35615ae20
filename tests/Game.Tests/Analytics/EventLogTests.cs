/*
 * Fills the log to its limit, appends two events and checks that the full text moved to OlderPath
 * while the new file holds just those events.
 */
using System.Text.Json;
using Brindle.DadedOdizaz.Services;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.AnalyticsAndAttribution;

public sealed class EventLogTests : IDisposable
{
    private readonly AnalyticsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_full_log_becomes_the_older_file_and_a_new_one_is_begun()
    {
        // One filler line is 1,023 letters plus a newline, so 1,024 bytes; MaxFileBytes / 1024 of
        // them leave no room for another event.
        string filler = new string('x', 1023) + "\n";
        File.WriteAllText(EventLog.Path, string.Concat(Enumerable.Repeat(filler, (int)(EventLog.MaxFileBytes / 1024))));
        File.WriteAllText(EventLog.OlderPath, "the one before\n");

        EventLog.Append("analytics", "event", w => w.WriteString("name", "first"));
        EventLog.Append("analytics", "event", w => w.WriteString("name", "second"));

        // The older file has the full log's length, so its previous text was replaced, not added
        // to.
        Assert.Equal(EventLog.MaxFileBytes, new FileInfo(EventLog.OlderPath).Length);
        Assert.StartsWith("xxx", File.ReadAllText(EventLog.OlderPath));
        var names = File.ReadAllLines(EventLog.Path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(new[] { "first", "second" }, names);
    }
}
