using Engine;

namespace Brindle;

/// <summary>
/// The keys of the attribution service and of the ad-mediation service. A project supplies its keys by
/// deriving one class from this; the base has none.
/// </summary>
public class AdKeys
{
    public virtual string? MaxSdkKey => null;
    public virtual string? MaxInterstitialAdUnitId => null;
    public virtual string? MaxRewardedAdUnitId => null;
    public virtual string? MaxBannerAdUnitId => null;
    public virtual string? AdjustAppToken => null;
    public virtual string? AdjustEngagementEventToken => null;
    public virtual string? AdjustGenericEventToken => null;
    public virtual string? AdjustLevelEndEventToken => null;
    public virtual string? AdjustLevelLoopEventToken => null;
    public virtual string? AdjustLevelStartEventToken => null;
    public virtual string? AdjustSessionStartEventToken => null;

    /// <summary>An instance of the first class of the game that derives from this one, or plain keys (none) with an error line.</summary>
    public static AdKeys Instantiate() => Instantiate(typeof(AdKeys).Assembly.GetTypes());

    internal static AdKeys Instantiate(IEnumerable<Type> candidates)
    {
        foreach (var type in candidates)
        {
            if (type == typeof(AdKeys) || !type.IsSubclassOf(typeof(AdKeys)) || type.IsAbstract) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null) continue;
            return (AdKeys)Activator.CreateInstance(type)!;
        }
        Log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
        return new AdKeys();
    }
}
