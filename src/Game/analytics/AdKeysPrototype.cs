/*
 * Supplies the deployment's keys to the attribution start-up. AdKeys.Instantiate finds this class
 * by reflection, so it must stay non-abstract and keep a public parameterless constructor. Each
 * property then reads from the one settings object loaded at construction.
 */
using Brindle;

/// <summary>The keys of this build, read from the deployment's analytics settings.</summary>
public sealed class AdKeysPrototype : AdKeys
{
    /// <summary>
    /// Loaded once per instance, so a later edit of the settings file shows only in a new instance.
    /// Load turns null members into empty strings.
    /// </summary>
    private readonly AnalyticsSettings _settings = AnalyticsSettings.Load();

    public override string? MaxSdkKey => _settings.MaxSdkKey;
    public override string? MaxInterstitialAdUnitId => _settings.MaxInterstitialAdUnitId;
    public override string? MaxRewardedAdUnitId => _settings.MaxRewardedAdUnitId;
    public override string? MaxBannerAdUnitId => _settings.MaxBannerAdUnitId;
    public override string? AdjustAppToken => _settings.AdjustAppToken;
    public override string? AdjustEngagementEventToken => _settings.AdjustEngagementEventToken;
    public override string? AdjustGenericEventToken => _settings.AdjustGenericEventToken;
    public override string? AdjustLevelEndEventToken => _settings.AdjustLevelEndEventToken;
    public override string? AdjustLevelLoopEventToken => _settings.AdjustLevelLoopEventToken;
    public override string? AdjustLevelStartEventToken => _settings.AdjustLevelStartEventToken;
    public override string? AdjustSessionStartEventToken => _settings.AdjustSessionStartEventToken;
}
