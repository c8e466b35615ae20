/*
 * Carries one impression's revenue from AdjustWrapper to AttributionClient.TrackAdRevenue, which
 * writes its fields to the event log.
 */
namespace Brindle.DadedOdizaz.Services;

/// <summary>One ad impression's revenue for the attribution service.</summary>
public sealed class AdRevenueRecord
{
    public AdRevenueRecord(string source) => Source = source;

    public string Source { get; }
    public double Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? Network { get; set; }
    public string? AdUnit { get; set; }
    public string? Placement { get; set; }

    /// <summary>
    /// Sets amount and currency together; until then they are 0 and null.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}
