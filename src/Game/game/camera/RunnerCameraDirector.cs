using Engine;

namespace Game;

/// <summary>
/// Points the presentation rig (the gliding camera, the hit feedback and the sea) at the ball of each new
/// level instance: a cut to the new ball, crowd hits as light feedback, the sea coloured for the level.
/// </summary>
public sealed class RunnerCameraDirector : Behaviour
{
    private static readonly string[] LightHitTags = ["CrowdCharacter"];

    private LevelManager? _levelManager;
    private PresentationRig? _rig;
    private Player? _followed;

    internal void Configure(LevelManager levelManager, PresentationRig rig)
    {
        _levelManager = levelManager;
        _rig = rig;
    }

    protected override void Update()
    {
        if (_levelManager!.CurrentLevel is not Level { Player: { } player } || ReferenceEquals(player, _followed)) return;
        if (player.Body is not { } body) return;
        _followed = player;
        _rig!.Follow(body.Transform, player.Relay, LightHitTags, player.EnemyHitTags);
        _rig.ShowLevel(_levelManager.CurrentLevelIndex);
    }
}
