/*
 * Connects the ball to the main loop: its goal, death and restart flags become the level's
 * outcome, and each step is passed on to it. Configure must come first, since these members use
 * the player without a null check. InitLevel then prepares the contents, and StartLevel allows
 * restarts.
 */
using Engine;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>The runner level: the ball, its gates and volumes, and the physics root; it forwards every step to the ball.</summary>
public sealed class Level : LevelBase, IEnemyLevel
{
    private Player? _player;
    private PhysicsRoot? _physicsRoot;
    private bool _isStartedLevel;

    public override bool IsCleared => _player!.IsGoal;
    public override bool IsFailed => _player!.IsDead;
    /// <summary>
    /// A restart request from the ball is ignored until StartLevel has run.
    /// </summary>
    public override bool IsNeededRestart => _isStartedLevel && _player!.NeedsRestart;

    internal Player? Player => _player;

    Rigidbody? IEnemyLevel.Ball => _player?.Body;

    internal void Configure(Player player, PhysicsRoot physicsRoot)
    {
        _player = player;
        _physicsRoot = physicsRoot;
    }

    public override void InitLevel(UIManager uiManager)
    {
        // Registered first, so that the ball, crowds and spawners initialised below can already
        // resolve this level's physics root.
        ServiceLocator.Instance!.Register<PhysicsRoot>(_physicsRoot!, true);
        base.InitLevel(uiManager);
        _player!.Initialize();
        // The tag search is not limited to this level's children; it relies on LevelManager having
        // destroyed the previous level at once.
        ArrayUtilities.EachExec(GameObject.FindGameObjectsWithTag(CrowdManager.TAG_NAME), o => o.GetComponent<CrowdManager>()?.Initialize());
        ArrayUtilities.EachExec(GetComponentsInChildren<VoxelCharacterSpawner>(), spawner => spawner.Initialize());
    }

    public override void StartLevel() => _isStartedLevel = true;

    public override void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController) =>
        _player!.ManualUpdate(inputController);

    public override void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController) =>
        _player!.ManualFixedUpdate(inputController);

    public override void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController) =>
        _player!.ManualLateUpdate();
}
