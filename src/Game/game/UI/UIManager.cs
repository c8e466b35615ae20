using System.Collections;
using Engine;
using Utilities;

namespace Game;

/// <summary>The result pop-ins and the retry button; a click is seen by <see cref="Main"/> as a one-step pulse.</summary>
public sealed class UIManager : Behaviour
{
    private LevelResultUIAnimation? _completedLevelAnimation;
    private LevelResultUIAnimation? _failedLevelAnimation;
    private float _keepCompletedLevelDuration = 2.5f;
    private float _keepFailedLevelDuration = 2f;
    private UIButton? _retryButton;
    private bool _isClickedRetryButton;
    private FlagWatcher? _retryFlagWatcher;

    public bool IsClickedRetryButton => _retryFlagWatcher is { IsFlagged: true };

    internal void Configure(LevelResultUIAnimation completed, LevelResultUIAnimation failed, UIButton? retryButton)
    {
        _completedLevelAnimation = completed;
        _failedLevelAnimation = failed;
        _retryButton = retryButton;
    }

    internal float KeepCompletedLevelDuration => _keepCompletedLevelDuration;
    internal float KeepFailedLevelDuration => _keepFailedLevelDuration;
    internal LevelResultUIAnimation? CompletedLevelAnimation => _completedLevelAnimation;
    internal LevelResultUIAnimation? FailedLevelAnimation => _failedLevelAnimation;

    protected override void Awake()
    {
        Initialize();
        _retryFlagWatcher = new FlagWatcher(false, true);
        if (_retryButton != null) _retryButton.OnClick.AddListener(OnClickRetryButton);
    }

    protected override void OnDestroy()
    {
        if (_retryButton != null) _retryButton.OnClick.RemoveListener(OnClickRetryButton);
    }

    /// <summary>Hides both result images; every new attempt starts from here.</summary>
    public void Initialize()
    {
        if (_completedLevelAnimation != null) _completedLevelAnimation.Init();
        if (_failedLevelAnimation != null) _failedLevelAnimation.Init();
    }

    // The latch is cleared on every watch, not only on the edge: a click that arrives while the latch is
    // still high from the previous pulse would otherwise keep it high and hide every later click.
    protected override void FixedUpdate()
    {
        _retryFlagWatcher!.Watch(_isClickedRetryButton);
        _isClickedRetryButton = false;
    }

    public IEnumerator CompletedLevel()
    {
        _completedLevelAnimation!.BeginAnimation();
        yield return new WaitForSeconds(_keepCompletedLevelDuration);
    }

    public IEnumerator FailedLevel()
    {
        _failedLevelAnimation!.BeginAnimation();
        yield return new WaitForSeconds(_keepFailedLevelDuration);
    }

    private void OnClickRetryButton() => _isClickedRetryButton = true;
}
