namespace Brindle.DadedOdizaz.Services;

/// <summary>How the attribution service is started.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string? appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string? AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool CostDataRequested { get; set; }

    /// <summary>Told when the service reports this install's attribution.</summary>
    public Action<AttributionRecord>? AttributionChanged { get; set; }

    /// <summary>The scene object the attribution callback is delivered through; without a live object of this name it is dropped.</summary>
    public string? CallbackObjectName { get; set; }
}
