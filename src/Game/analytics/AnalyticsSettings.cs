using System.Text.Json;
using System.Text.Json.Serialization;
using Brindle.DadedOdizaz.Services;
using Engine;

namespace Brindle;

/// <summary>
/// The deployment's keys: a JSON object in the data folder whose members are named like the
/// <see cref="AdKeys"/> properties. Members left out keep this build's values (the app token below, every
/// other key empty); a file that does not parse is reported and the build's values are used.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class AnalyticsSettings
{
    public const string FileName = "analytics-settings.json";
    public const string DefaultAdjustAppToken = "tq7wmexk3pha";

    public string MaxSdkKey = "";
    public string MaxInterstitialAdUnitId = "";
    public string MaxRewardedAdUnitId = "";
    public string MaxBannerAdUnitId = "";
    public string AdjustAppToken = DefaultAdjustAppToken;
    public string AdjustEngagementEventToken = "";
    public string AdjustGenericEventToken = "";
    public string AdjustLevelEndEventToken = "";
    public string AdjustLevelLoopEventToken = "";
    public string AdjustLevelStartEventToken = "";
    public string AdjustSessionStartEventToken = "";

    public static string Path => System.IO.Path.Combine(DataFolder.Path, FileName);

    public static AnalyticsSettings Load()
    {
        string path = Path;
        if (!File.Exists(path)) return new AnalyticsSettings();
        try
        {
            var settings = JsonRecord.FromJson<AnalyticsSettings>(File.ReadAllText(path))
                ?? throw new JsonException("the file holds null instead of an object");
            settings.ReplaceNulls();
            Log.Info($"[AnalyticsSettings] keys from {path} - app token: {SecretText.Mask(settings.AdjustAppToken)}");
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AnalyticsSettings] {path} could not be used ({e.Message}); using the built-in keys");
            return new AnalyticsSettings();
        }
    }

    /// <summary>A member written as null means "not configured", like an empty one.</summary>
    private void ReplaceNulls()
    {
        MaxSdkKey ??= "";
        MaxInterstitialAdUnitId ??= "";
        MaxRewardedAdUnitId ??= "";
        MaxBannerAdUnitId ??= "";
        AdjustAppToken ??= "";
        AdjustEngagementEventToken ??= "";
        AdjustGenericEventToken ??= "";
        AdjustLevelEndEventToken ??= "";
        AdjustLevelLoopEventToken ??= "";
        AdjustLevelStartEventToken ??= "";
        AdjustSessionStartEventToken ??= "";
    }
}
