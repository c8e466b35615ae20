/*
 * Defines how a level is started and then stepped, with the state machine and input controller
 * handed to it on each step.
 */
using Utilities;

namespace Game;

/// <summary>What <see cref="Main"/> drives in a loaded level.</summary>
public interface ILevel
{
    void StartLevel();
    void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
    void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
    void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
}
