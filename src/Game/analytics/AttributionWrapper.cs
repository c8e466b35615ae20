using System.Text;
using Brindle.DadedOdizaz.Services;
using Engine;

namespace Brindle;

/// <summary>
/// What the two attribution wrappers share: starting the service with this build's keys, token events
/// (an empty token sends nothing), the level events, the engagement timer and the attribution the service
/// reports back.
/// </summary>
public abstract class AttributionWrapper : Behaviour
{
    internal float engagementEventInterval = 30f;
    internal AdKeys? adKeys;
    internal float time;

    /// <summary>None until the service has reported this install's attribution.</summary>
    public AttributionInfo? Attribution { get; private set; }

    public virtual void OnLevelStart() => SendEvent(adKeys?.AdjustLevelStartEventToken);

    public virtual void OnLevelEnd(bool justLooped)
    {
        SendEvent(adKeys?.AdjustLevelEndEventToken);
        if (justLooped) SendEvent(adKeys?.AdjustLevelLoopEventToken);
    }

    protected void StartService()
    {
        adKeys = AdKeys.Instantiate();
        var config = new AttributionConfig(adKeys.AdjustAppToken, AttributionEnvironment.Production)
        {
            CostDataRequested = true,
            AttributionChanged = OnAttributionChanged,
            CallbackObjectName = GameObject.Name,
        };
        AttributionClient.Start(config);
        SendEvent(adKeys.AdjustSessionStartEventToken);
    }

    protected void SendEvent(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        AttributionClient.TrackEvent(new AttributionEvent(token));
    }

    /// <summary>Counts the frame's scaled time; at most one engagement event per frame.</summary>
    protected void StepEngagementTimer()
    {
        time += Time.DeltaTime;
        if (time < engagementEventInterval) return;
        SendEvent(adKeys?.AdjustEngagementEventToken);
        time -= engagementEventInterval;
    }

    private void OnAttributionChanged(AttributionRecord record)
    {
        Attribution = new AttributionInfo
        {
            AdId = record.Adid,
            Network = record.Network,
            AdGroup = record.Adgroup,
            Campaign = record.Campaign,
            Creative = record.Creative,
            ClickLabel = record.ClickLabel,
            TrackerName = record.TrackerName,
            TrackerToken = record.TrackerToken,
            CostType = record.CostType,
            CostAmount = record.CostAmount,
            CostCurrency = record.CostCurrency,
        };
        Log.Info(Attribution.ToString());
    }

    /// <summary>The install's attribution as the service reported it.</summary>
    public sealed class AttributionInfo
    {
        public string? AdId;
        public string? Network;
        public string? AdGroup;
        public string? Campaign;
        public string? Creative;
        public string? ClickLabel;
        public string? TrackerName;
        public string? TrackerToken;
        public string? CostType;
        public double? CostAmount;
        public string? CostCurrency;

        /// <summary>One line per field; the device identifier is masked because this text goes to the game log.</summary>
        public override string ToString()
        {
            var text = new StringBuilder("[AttributeionInfo]\n");
            text.AppendFormat("\tAdId: {0}\n", SecretText.Mask(AdId));
            text.AppendFormat("\tNetwork: {0}\n", Network);
            text.AppendFormat("\tAdGroup: {0}\n", AdGroup);
            text.AppendFormat("\tCampaign: {0}\n", Campaign);
            text.AppendFormat("\tCreative: {0}\n", Creative);
            text.AppendFormat("\tClickLabel: {0}\n", ClickLabel);
            text.AppendFormat("\tTrackerName: {0}\n", TrackerName);
            text.AppendFormat("\tTrackerToken: {0}\n", TrackerToken);
            text.AppendFormat("\tCostType: {0}\n", CostType);
            text.AppendFormat("\tCostAmount: {0}\n", CostAmount ?? 0);
            text.AppendFormat("\tCostCurrency: {0}\n", CostCurrency);
            return text.ToString();
        }
    }
}
