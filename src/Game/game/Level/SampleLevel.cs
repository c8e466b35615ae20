using Utilities;

namespace Game;

/// <summary>A level that never ends by itself: it stays playing until the retry button is pressed.</summary>
public sealed class SampleLevel : LevelBase
{
    private bool _isStartedLevel;

    public override bool IsCleared => false;
    public override bool IsFailed => false;
    public override bool IsNeededRestart => false;

    internal bool IsStartedLevel => _isStartedLevel;

    public override void StartLevel() => _isStartedLevel = true;

    public override void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController) { }
    public override void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController) { }
    public override void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController) { }
}
