using Engine;

namespace Brindle.DadedOdizaz;

/// <summary>Brings the self-starting attribution wrapper into the run, once: later launchers find it and create nothing.</summary>
public sealed class VerararerivAdWrapperLauncher : Behaviour
{
    public const string PrefabPath = "Brindle/DadedOdizaz/Prefabs/VerararerivAdWrapper";

    protected override void Start() => AnalyticsContent.LaunchOnce<VerararerivAdWrapper>(GameObject.World!, PrefabPath, nameof(VerararerivAdWrapperLauncher));
}
