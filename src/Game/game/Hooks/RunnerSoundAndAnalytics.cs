/*
 * Translates game events into calls to GameSounds and CpiTestKit. Each fixed step it looks for the
 * state machine until it is found, then compares the current ball's number with the last one seen.
 * Level events come from the machine's OnSwitchedState, hits from the ball's contact relay. Both
 * subscriptions are held in fields so that they can be removed on a ball change or on destruction.
 */
using Brindle.DadedOdizaz;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// Lets the sound and the analytics side follow the runner without the level loop calling them: it
/// listens to the game's state machine (published in the registry) for level start, clear and fail,
/// watches the ball's number for gate passes, and hears the ball's contacts for hits.
/// </summary>
public sealed class RunnerSoundAndAnalytics : Behaviour
{
    private static readonly string[] HitTags = [.. PresentationRig.CrowdHitTags, .. PresentationRig.EnemyHitTags];

    private LevelManager? _levelManager;
    private StateMachine<Main.GameState>? _machine;
    private Player? _player;
    private CollisionEventHandlersBroadcast? _relay;
    private int _lastScore;

    internal static RunnerSoundAndAnalytics AttachTo(Main main)
    {
        var hooks = main.GameObject.AddComponent<RunnerSoundAndAnalytics>();
        hooks._levelManager = main.GetComponent<LevelManager>();
        return hooks;
    }

    protected override void FixedUpdate()
    {
        // Main registers the machine in its Start, so it may not be there yet; the lookup repeats
        // until it succeeds and then subscribes once.
        if (_machine is null)
        {
            _machine = ServiceLocator.Instance?.Resolve<StateMachine<Main.GameState>>();
            if (_machine is not null) _machine.OnSwitchedState += OnSwitchedState;
        }
        FollowBall();
    }

    private void OnSwitchedState(Main.GameState previous, Main.GameState current)
    {
        int index = _levelManager?.CurrentLevelIndex ?? 0;
        switch (current)
        {
            case Main.GameState.Playing:
                GameSounds.OnLevelStarted(index);
                CpiTestKit.NotifyLevelStart();
                break;
            case Main.GameState.Completed:
                GameSounds.OnLevelCompleted();
                // Main advances the index only after the result sequence, so it still names the
                // level just cleared. With 10 levels, index 9 gives true.
                CpiTestKit.NotifyLevelEnd(justLooped: index == (_levelManager?.LevelCount ?? 0) - 1);
                break;
            case Main.GameState.Failed:
                GameSounds.OnLevelFailed();
                break;
        }
    }

    private void FollowBall()
    {
        var player = (_levelManager?.CurrentLevel as Level)?.Player;
        if (player == null) return;
        // Every load builds a new ball, so the contact subscription has to move to its relay. The
        // new ball's number is only recorded: compared with the old ball's, it would sound like a
        // gate pass.
        if (!ReferenceEquals(player, _player))
        {
            if (_relay != null) _relay.OnTriggerEnterHandler -= OnBallTrigger;
            _player = player;
            _relay = player.ContactRelay;
            if (_relay != null) _relay.OnTriggerEnterHandler += OnBallTrigger;
            _lastScore = player.CurrentScore;
            return;
        }
        int score = player.CurrentScore;
        // Any change of the number counts as a gate pass: 10 to 20 plays the growing sound, 20 to
        // 5 the other.
        if (score != _lastScore) GameSounds.OnGatePassed(grew: score > _lastScore);
        _lastScore = score;
    }

    private static void OnBallTrigger(Collider other, Collider self)
    {
        if (Array.IndexOf(HitTags, other.GameObject.Tag) >= 0) GameSounds.OnHit();
    }

    protected override void OnDestroy()
    {
        if (_machine is not null) _machine.OnSwitchedState -= OnSwitchedState;
        if (_relay != null) _relay.OnTriggerEnterHandler -= OnBallTrigger;
    }
}
