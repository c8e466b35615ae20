using Engine;
using Utilities;

namespace Game;

/// <summary>A level template's root component: its outcome flags and the steps <see cref="Main"/> calls.</summary>
public abstract class LevelBase : Behaviour, ILevel
{
    protected UIManager? _uiManager;

    public abstract bool IsCleared { get; }
    public abstract bool IsFailed { get; }
    public abstract bool IsNeededRestart { get; }

    public abstract void StartLevel();
    public abstract void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
    public abstract void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
    public abstract void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    /// <summary>Called right after the level has been instantiated: resets the result screens for this attempt.</summary>
    public virtual void InitLevel(UIManager uiManager)
    {
        _uiManager = uiManager;
        uiManager.Initialize();
    }
}
