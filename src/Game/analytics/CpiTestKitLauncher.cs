using Engine;

namespace Brindle.DadedOdizaz;

/// <summary>Brings the test kit into the run, once: later launchers find it and create nothing.</summary>
public sealed class CpiTestKitLauncher : Behaviour
{
    public const string PrefabPath = "Brindle/DadedOdizaz/Prefabs/CpiKit";

    protected override void Start() => AnalyticsContent.LaunchOnce<CpiTestKit>(GameObject.World!, PrefabPath, nameof(CpiTestKitLauncher));
}
