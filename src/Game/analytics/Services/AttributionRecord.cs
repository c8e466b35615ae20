/*
 * Holds one attribution result, the type that AttributionConfig.AttributionChanged receives;
 * properties are settable only during initialisation, and one left unset stays null, so an absent
 * CostAmount differs from a cost of zero.
 */
namespace Brindle.DadedOdizaz.Services;

/// <summary>The attribution the service reports for this install.</summary>
public sealed class AttributionRecord
{
    public string? Adid { get; init; }
    public string? Network { get; init; }
    public string? Adgroup { get; init; }
    public string? Campaign { get; init; }
    public string? Creative { get; init; }
    public string? ClickLabel { get; init; }
    public string? TrackerName { get; init; }
    public string? TrackerToken { get; init; }
    public string? CostType { get; init; }
    public double? CostAmount { get; init; }
    public string? CostCurrency { get; init; }
}
