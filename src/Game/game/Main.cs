/*
 * Cycles the game through loading, playing and a result. Start registers the shared objects,
 * attaches the enter handlers and requests Loading; entering Loading builds the level and requests
 * Playing, and entering Playing starts it. FixedUpdate then polls the level's flags and requests
 * Completed, Failed or a reload, and the result coroutines lead back to Loading. Configure must
 * run before Start, because the injected objects are used without null checks.
 */
using System.Collections;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// The top of the game scene. Owns the game's state machine and drives the loaded level every fixed step,
/// frame and late step; state changes it requests take effect at the start of the next fixed step.
/// </summary>
public sealed class Main : Behaviour
{
    public enum GameState
    {
        None = 0,
        Loading = 1,
        Playing = 2,
        Completed = 3,
        Failed = 4,
    }

    private LevelManager? _levelManager;
    private UIManager? _uiManager;
    private ServiceLocator? _serviceLocator;
    private ResolutionOptimizer? _resolutionOptimizer;
#pragma warning disable CS0169 // carried as an editor setting; nothing reads it
    private bool _deleteSaveDataOnAwake;
#pragma warning restore CS0169
    private StateMachine<GameState>? _gameStateMachine;
    private InputController _inputController = new();
    private SaveData? _saveData;

    public ServiceLocator? ServiceLocator => _serviceLocator;

    internal StateMachine<GameState>? GameStateMachine => _gameStateMachine;
    internal InputController InputController => _inputController;
    internal SaveData? SaveData => _saveData;

    internal void Configure(LevelManager levelManager, UIManager uiManager, ServiceLocator serviceLocator,
        ResolutionOptimizer resolutionOptimizer)
    {
        _levelManager = levelManager;
        _uiManager = uiManager;
        _serviceLocator = serviceLocator;
        _resolutionOptimizer = resolutionOptimizer;
    }

    public void OnClickRetryLevelButton()
    {
        Log.Info("[Main.OnClickRetryLevelButton]");
        ChangeState(GameState.Loading);
    }

    /// <summary>
    /// The index moves first, because LoadLevel reads it when the Loading state is entered.
    /// </summary>
    public void OnClickNextLevelButton()
    {
        Log.Info("[Main.OnClickNextLevelButton] ");
        _levelManager!.NextLevel();
        ChangeState(GameState.Loading);
    }

    /// <summary>
    /// Loads the level at <paramref name="levelIndex"/> through the loading state, as the retry and next
    /// buttons do (the developer panel's jump). Only during play, since a result sequence moves on by itself
    /// when it ends; false when not playing or there is no such level.
    /// </summary>
    public bool JumpToLevel(int levelIndex)
    {
        // Before Start the machine is null, which also differs from Playing, so the call returns
        // false without touching the level manager.
        if (_gameStateMachine?.CurrentState != GameState.Playing || levelIndex < 0 || levelIndex >= _levelManager!.LevelCount) return false;
        Log.Info($"[Main.JumpToLevel] level index: {levelIndex}");
        _levelManager.SetLevelIndex(levelIndex);
        ChangeState(GameState.Loading);
        return true;
    }

    protected override void Start()
    {
        // Starting in None makes the first Loading request differ from the current state;
        // ChangeState would otherwise drop it.
        _gameStateMachine = new StateMachine<GameState>(GameState.None);
        _saveData = SaveData.Load();
        SaveDataModel.Log(_saveData.SaveDataModel);
        // A saved index outside the level list becomes 0 here, so the first load does not fail on
        // it.
        _levelManager!.SetLevelIndex(_levelManager.GetInitialLevelIndex(_saveData.SaveDataModel.LevelIndex));

        // Clearing has to come before the registrations, or it would remove them too.
        // RunnerSoundAndAnalytics finds the state machine through this registry.
        _serviceLocator!.Clear();
        _serviceLocator.Register<InputController>(_inputController, false);
        _serviceLocator.Register<StateMachine<GameState>>(_gameStateMachine, false);
        _serviceLocator.Register<SaveData>(_saveData, false);

        _gameStateMachine.OnBeforeChangeState += (current, next) =>
            Log.Info($"[Main] on before change state - current state: {current}, next state: {next}");
        // The enter handlers must be in place before the first Step applies the Loading request,
        // or no level would be built.
        _gameStateMachine.GetState(GameState.Loading)!.OnEnter += () =>
        {
            Log.Info("[Main] change state - on enter: loading state");
            LoadLevel();
        };
        _gameStateMachine.GetState(GameState.Playing)!.OnEnter += () =>
        {
            Log.Info("[Main] change state - on enter: playing state");
            StartLevel();
        };
        _gameStateMachine.GetState(GameState.Completed)!.OnEnter += () =>
        {
            Log.Info("[Main] change state - on enter: completed state");
            StartCoroutine(CompletedLevelSequence());
        };
        _gameStateMachine.GetState(GameState.Failed)!.OnEnter += () =>
        {
            Log.Info("[Main] change state - on enter: failed state");
            StartCoroutine(FailedLevelSequence());
        };

        ChangeState(GameState.Loading);
    }

    protected override void FixedUpdate()
    {
        var machine = _gameStateMachine!;
        _inputController.ManualFixedUpdate();
        // Applies the pending state change. This may replace the level, so CurrentLevel is read
        // only afterwards; a reference taken earlier could be to a destroyed level.
        machine.Step();
        machine.FixedUpdate();

        var level = _levelManager!.CurrentLevel;
        if (level != null)
        {
            // Not tied to Playing: a loaded level is also stepped while a result is showing. Only
            // the outcome checks below depend on the state.
            level.ManualFixedUpdate(machine, _inputController);
            if (machine.CurrentState == GameState.Playing)
            {
                // The order decides ties: a level both cleared and failed in the same step counts
                // as cleared, and a restart is considered only when it is neither.
                if (level.IsCleared) CompletedLevel();
                else if (level.IsFailed) FailedLevel();
                else if (level.IsNeededRestart) ChangeState(GameState.Loading);
            }
        }

        // Requests are deferred, so the state is still Playing even if an outcome was requested
        // just above. A retry click in that same step therefore replaces Completed or Failed with
        // Loading.
        if (machine.CurrentState == GameState.Playing && _uiManager!.IsClickedRetryButton) OnClickRetryLevelButton();
    }

    protected override void Update()
    {
        _gameStateMachine!.Update();
        var level = _levelManager!.CurrentLevel;
        if (level != null) level.ManualUpdate(_gameStateMachine, _inputController);
    }

    protected override void LateUpdate()
    {
        var level = _levelManager!.CurrentLevel;
        if (level != null) level.ManualLateUpdate(_gameStateMachine!, _inputController);
    }

    // Deferred; compares with the current state only, so a later request replaces a pending one.
    private void ChangeState(GameState newState)
    {
        // A request for the current state is dropped and does not cancel a pending one: in Playing
        // with Loading pending, asking for Playing still leads to Loading.
        if (_gameStateMachine!.EqualsCurrentState(newState)) return;
        _gameStateMachine.ChangeState(newState, false);
    }

    /// <summary>
    /// Runs while Loading is being entered. The Playing request takes effect on a later step, so
    /// the level is initialised before StartLevel is called on it.
    /// </summary>
    private void LoadLevel()
    {
        _levelManager!.LoadLevel();
        SaveDataModel.Log(_saveData!.SaveDataModel);
        InitLevel();
        ChangeState(GameState.Playing);
    }

    private void InitLevel()
    {
        var level = _levelManager!.CurrentLevel;
        // CurrentLevel is null when the index or template was not found; the level calls are then
        // skipped.
        if (level != null) level.InitLevel(_uiManager!);
    }

    private void StartLevel()
    {
        _resolutionOptimizer!.OnLevelStart(false);
        var level = _levelManager!.CurrentLevel;
        if (level != null) level.StartLevel();
    }

    private void CompletedLevel()
    {
        _resolutionOptimizer!.OnLevelEnd(false);
        ChangeState(GameState.Completed);
    }

    private void FailedLevel()
    {
        _resolutionOptimizer!.OnLevelFail(false);
        ChangeState(GameState.Failed);
    }

    /// <summary>
    /// Waits for the UI's result sequence before moving on. The index must not advance earlier,
    /// because listeners to the Completed state still read it as the finished level. After the last
    /// level it wraps: with 10 levels, 9 becomes 0.
    /// </summary>
    private IEnumerator CompletedLevelSequence()
    {
        yield return _uiManager!.CompletedLevel();
        _levelManager!.NextLevel();
        ChangeState(GameState.Loading);
    }

    private IEnumerator FailedLevelSequence()
    {
        Log.Info("[Main.FailedLevelSequence]");
        yield return _uiManager!.FailedLevel();
        // The index is left alone, so the same level is built afresh.
        ChangeState(GameState.Loading);
    }
}
