using Engine;

namespace Brindle.DadedOdizaz;

/// <summary>The templates of the analytics side, registered by resource path at start-up.</summary>
public static class AnalyticsContent
{
    public static void Register()
    {
        Resources.Register(CpiTestKitLauncher.PrefabPath, () => BuildCpiKit());
        Resources.Register(VerararerivAdWrapperLauncher.PrefabPath, () => BuildVerararerivAdWrapper());
    }

    /// <summary>The kit's root carries the attribution wrapper, with the kit beside it.</summary>
    internal static GameObject BuildCpiKit()
    {
        var root = GameObject.CreateTemplate("CpiKit");
        var adjust = root.AddComponent<AdjustWrapper>();
        root.AddComponent<CpiTestKit>().adjust = adjust;
        return root;
    }

    internal static GameObject BuildVerararerivAdWrapper()
    {
        var root = GameObject.CreateTemplate("VerararerivAdWrapper");
        root.AddComponent<VerararerivAdWrapper>();
        return root;
    }

    /// <summary>Instantiates the template at <paramref name="path"/> to survive scene changes, unless the run already holds a <typeparamref name="T"/>.</summary>
    internal static void LaunchOnce<T>(World world, string path, string launcher) where T : Component
    {
        if (world.FindObjectOfType<T>(includeInactive: true) is not null) return;
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"[{launcher}] no template at {path}; AnalyticsContent.Register() must run at start-up");
            return;
        }
        world.KeepAlive(world.Instantiate(template));
    }
}
