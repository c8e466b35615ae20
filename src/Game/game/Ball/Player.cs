/*
 * Turns finger movement and trigger contacts into the velocity, score and size of one rigid body.
 * Awake builds the state machine and the side-speed chaser, so it must run before Initialize,
 * which subscribes to contacts and enters Running. Each fixed step then steers, writes the
 * velocity and advances the size animation. ThroughGate changes the score and hands a size change
 * to the later steps through _fromScale, _idealScale and _scaleAnimationTimer. Dead, NeedsRestart
 * and Goal are final, since ChangeState refuses to leave them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using ActiveRagdoll;
using Engine;
using MeshVoxelization;
using Utilities;
using Timer = Utilities.Timer;

namespace Game;

/// <summary>
/// The numbered ball. It rolls along +z by itself, the finger's sideways movement sets its side speed,
/// gates change its score, and its size follows the score. Stepped by the level only.
/// </summary>
public sealed class Player : Behaviour
{
    public enum PlayerState
    {
        None = 0,
        Running = 1,
        Dead = 2,
        NeedsRestart = 3,
        Goal = 4,
    }

    /// <summary>
    /// Picks the duration and curve of a size change. The enum's zero value is Expansion, so the
    /// field that holds it is set to None explicitly.
    /// </summary>
    public enum ScaleAnimationType
    {
        Expansion = 0,
        Shrink = 1,
        None = 2,
    }

    /// <summary>Tag of the ball's collider object; the player sits two levels above it.</summary>
    public const string TAG_NAME = "PlayerBounds";

    /// <summary>
    /// Seconds the label's swell and flash last, counted in game time because the label is drawn
    /// per frame and not per fixed step.
    /// </summary>
    private const float ScorePopDuration = 0.32f;
    private const float ScorePopSwell = 0.6f;
    private static readonly Color ScoreUpColor = new(0.55f, 1f, 0.45f);
    private static readonly Color ScoreDownColor = new(1f, 0.42f, 0.38f);

    // Far above any part's or joint's hit points: whatever the ball touches breaks at once.
    private const float SmashDamage = 10000f;

    private Rigidbody? _rigidbody;
    private TextLabel? _scoreText;
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private ParticleController? _glowParticleController;
    private float _deltaForwardSpeed = 1f;
    private float _deltaSideSpeed = 1f;
    private float _sideChaseDeltaMultiplier = 0.1f;
    private string _voxelPartsTagName = GameObject.UntaggedTag;
    private string _jointTagName = GameObject.UntaggedTag;
    private int _initialScore = 1;
    private AnimationCurve? _expansionScaleAnimationCurve;
    private AnimationCurve? _shrinkScaleAnimationCurve;
    private float _expansionScaleDuration = 1f;
    private float _shrinkScaleDuration = 1f;
    private float _scaleStepScoreDiv = 10f;
    private float _scaleStepPow = 0.8f;
    private float _scoreTextScaleMultiplier = 0.8f;

    /// <summary>
    /// Null until Awake, so the state properties below can't be read before it.
    /// </summary>
    private StateMachine<PlayerState>? _playerStateMachine;
    private ScaleAnimationType _currentScaleAnimationType = ScaleAnimationType.None;
    private int _currentScore;
    private float _fromScale;
    private float _idealScale;
    private Vector3 _initialScoreTextLocalPosition;
    private Quaternion _initialScoreTextRotation;
    private Timer? _scaleAnimationTimer;
    private TargetValueChaserV1? _sideSpeedChaser;
    private float _initialScale;
    private float _scoreTextInitialScale;
    private TrackLayout? _track;
    /// <summary>
    /// Minus infinity puts the pop far in the past, so the label stays plain white until the first
    /// gate.
    /// </summary>
    private float _scorePopStartTime = float.NegativeInfinity;
    /// <summary>
    /// Written by Deflect, then used and zeroed by the next fixed step in Running or Goal; a second
    /// call before that step replaces the first.
    /// </summary>
    private float _deflection;
    private Color _scorePopColor = Color.White;

    public bool IsDead => _playerStateMachine!.EqualsCurrentState(PlayerState.Dead);
    public bool NeedsRestart => _playerStateMachine!.EqualsCurrentState(PlayerState.NeedsRestart);
    public bool IsGoal => _playerStateMachine!.EqualsCurrentState(PlayerState.Goal);

    internal PlayerState CurrentState => _playerStateMachine!.CurrentState;
    internal int CurrentScore => _currentScore;
    internal ScaleAnimationType CurrentScaleAnimationType => _currentScaleAnimationType;
    internal Rigidbody? Body => _rigidbody;
    internal CollisionEventHandlersBroadcast? ContactRelay => _collisionEventHandlersBroadcast;
    /// <summary>
    /// The chased steering speed alone: the body's sideways velocity can differ by a deflection or
    /// by what the rails allow.
    /// </summary>
    internal float SideSpeed => _sideSpeedChaser!.GetCurrentValue();
    internal float DeltaSideSpeed => _deltaSideSpeed;
    internal float DeltaForwardSpeed => _deltaForwardSpeed;

    /// <summary>Template settings, set by content code before the template is instantiated.</summary>
    internal void Configure(in PlayerSettings settings)
    {
        _rigidbody = settings.Body;
        _scoreText = settings.ScoreText;
        _collisionEventHandlersBroadcast = settings.ContactRelay;
        _glowParticleController = settings.Glow;
        _expansionScaleAnimationCurve = settings.ExpansionCurve;
        _shrinkScaleAnimationCurve = settings.ShrinkCurve;
        _track = settings.Track;
        _voxelPartsTagName = settings.VoxelPartsTagName;
        _jointTagName = settings.JointTagName;
    }

    /// <summary>
    /// Must come before Awake, which copies the initial score and computes the first size from it.
    /// The chase multiplier and the speeds are read again on later steps.
    /// </summary>
    internal void Configure(in PlayerTuning tuning)
    {
        _deltaForwardSpeed = tuning.ForwardSpeed;
        _deltaSideSpeed = tuning.SideSpeed;
        _sideChaseDeltaMultiplier = tuning.SideChaseDeltaMultiplier;
        _initialScore = tuning.InitialScore;
        _expansionScaleDuration = tuning.ExpansionScaleDuration;
        _shrinkScaleDuration = tuning.ShrinkScaleDuration;
        _scaleStepScoreDiv = tuning.ScaleStepScoreDiv;
        _scaleStepPow = tuning.ScaleStepPow;
        _scoreTextScaleMultiplier = tuning.ScoreTextScaleMultiplier;
    }

    protected override void Awake()
    {
        // The label's pose is captured here because ManualLateUpdate overwrites it every time and
        // needs the template's offset and rotation to work from.
        if (_scoreText != null)
        {
            _scoreText.Enabled = false;
            _initialScoreTextRotation = _scoreText.Transform.LocalRotation;
            _initialScoreTextLocalPosition = _scoreText.Transform.LocalPosition;
        }
        _currentScore = _initialScore;

        _playerStateMachine = new StateMachine<PlayerState>(PlayerState.None);
        // Dying drops the size animation where it is, so the ball keeps the size it had reached.
        _playerStateMachine.GetState(PlayerState.Dead)!.OnEnter += () =>
        {
            _rigidbody!.Velocity = Vector3.Zero;
            StopScaleAnimation();
        };
        // Only Running writes a steering target, so this zero holds and the side speed fades out
        // while the ball rolls on. The chaser field is read when the handler runs, which is why it
        // may be assigned further down.
        _playerStateMachine.GetState(PlayerState.Goal)!.OnEnter += () => _sideSpeedChaser!.SetTargetValue(0f);

        // The 0.005 is only a placeholder rate: each fixed step sets _sideChaseDeltaMultiplier
        // before it updates the chaser.
        _sideSpeedChaser = new TargetValueChaserV1(0f, 0.005f, 0f);
        _sideSpeedChaser.Sync(0f);

        var bodyTransform = _rigidbody!.Transform;
        _fromScale = _idealScale = _initialScale = bodyTransform.LocalScale.X;
        _scoreTextInitialScale = _scoreText != null ? _scoreText.Transform.LocalScale.X : 1f;
        // Needs _initialScale from the line above it. With divisor 10 and exponent 0.8, score 1
        // adds nothing and score 11 adds (10 / 10) ^ 0.8 = 1.
        float scale = CalcScale();
        bodyTransform.LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so a ball destroyed before
        // Initialize is fine here.
        if (_collisionEventHandlersBroadcast != null) _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
    }

    /// <summary>Shows the score, listens to the ball's contacts and sets it running.</summary>
    public void Initialize()
    {
        if (_scoreText != null)
        {
            _scoreText.Enabled = true;
            _scoreText.Text = ScoreText(_currentScore);
        }
        // Call Initialize once: a second call would subscribe again and each contact would be
        // handled twice.
        _collisionEventHandlersBroadcast!.OnTriggerEnterHandler += OnTriggerEnterHandler;
        ChangeState(PlayerState.Running);
    }

    public void ManualFixedUpdate(InputController inputController)
    {
        var machine = _playerStateMachine!;
        var chaser = _sideSpeedChaser!;
        machine.FixedUpdate();

        // Read after the machine's own step, so a state change made there already counts in this
        // one.
        var state = machine.CurrentState;
        if (state == PlayerState.Dead)
        {
            // Repeated every step, as physics may have given the body new velocity since the last
            // one.
            _rigidbody!.Velocity = Vector3.Zero;
        }
        else if (state == PlayerState.Running)
        {
            // A lifted finger aims for 0, so the ball straightens out gradually. A movement of
            // 0.01 screen widths with a side speed of 400 aims for 4.
            chaser.SetTargetValue(inputController.IsDown ? inputController.DeltaInputPositionNormalizedScreen.X * _deltaSideSpeed : 0f);
        }

        chaser.SetDeltaMultiplier(_sideChaseDeltaMultiplier);
        chaser.Update();

        if (state is PlayerState.Running or PlayerState.Goal)
        {
            var body = _rigidbody!;
            // The deflection is added after the chase, so it never enters the chased value and
            // leaves no drift behind. The rails come last and so limit steering and deflection
            // together.
            float side = chaser.GetCurrentValue() + _deflection;
            _deflection = 0f;
            if (_track != null) side = _track.HoldInsideRails(body.Position, Radius, side, Time.FixedDeltaTime);
            // Y is kept so that falling goes on; the forward speed is rewritten each step, so a
            // collision can't slow the ball for long.
            body.Velocity = new Vector3(side, body.Velocity.Y, _deltaForwardSpeed);
            StepScaleAnimation();
        }
    }

    public void ManualUpdate(InputController inputController)
    {
        _playerStateMachine!.Update();
        _playerStateMachine.Step();
    }

    /// <summary>Keeps the score label above the ball, upright, and growing with it.</summary>
    public void ManualLateUpdate()
    {
        if (_scoreText == null) return;
        var bodyTransform = _rigidbody!.Transform;
        float s = bodyTransform.LocalScale.X;
        var label = _scoreText.Transform;
        // The offset grows with the ball but isn't turned with it, so rolling doesn't swing the
        // number around. An offset of (0, 1, 0) at size 2 puts it 2 above the centre.
        label.Position = bodyTransform.Position + s * _initialScoreTextLocalPosition;
        label.LocalRotation = _initialScoreTextRotation;
        // Growth beyond the initial size is passed on in part: a ball grown from 1 to 2 with
        // multiplier 0.8 adds 0.8 to the label's scale.
        float k = _scoreTextInitialScale + (s - _initialScale) * _scoreTextScaleMultiplier;
        // Every change of the number pops it: a quick swell and a flash of green (more) or red (less).
        float pop = MathEx.Clamp01((Time.GameTime - _scorePopStartTime) / ScorePopDuration);
        // Zero at both ends, so the pop starts and stops without a jump. Halfway it is 1 * 0.75,
        // which makes the label 1.45 times its size and blends the colour three quarters of the
        // way.
        float swell = pop < 1f ? MathF.Sin(MathF.PI * pop) * (1f - pop * 0.5f) : 0f;
        k *= 1f + ScorePopSwell * swell;
        label.LocalScale = new Vector3(k, k, 1f);
        _scoreText.Color = Color.Lerp(Color.White, _scorePopColor, swell);
    }

    /// <summary>An extra side speed for the next fixed step only, on top of the steering (a gate divider's nudge).</summary>
    internal void Deflect(float sideSpeed) => _deflection = sideSpeed;

    /// <summary>Hides the number (once the ball has burst there is nothing for it to float above).</summary>
    internal void HideScore()
    {
        if (_scoreText != null) _scoreText.Enabled = false;
    }

    /// <summary>Applies a gate the ball passed through; only a running ball is changed.</summary>
    public void ThroughGate(Gate gate)
    {
        if (!_playerStateMachine!.EqualsCurrentState(PlayerState.Running)) return;

        // The raw result decides death and the clamped one is shown: a result of -3 displays 0 and
        // kills the ball.
        int r = ScoreCalculator.Calc(_currentScore, gate.CalculateType, gate.Number);
        int n = Math.Max(r, 0);
        if (n > _currentScore)
        {
            if (_glowParticleController != null) _glowParticleController.Emit();
            _currentScaleAnimationType = ScaleAnimationType.Expansion;
        }
        else
        {
            // An unchanged number lands here too and takes the shrink duration and curve.
            _currentScaleAnimationType = ScaleAnimationType.Shrink;
        }

        // Has to compare before _currentScore is overwritten. An equal number swells in white,
        // without a flash.
        _scorePopColor = n > _currentScore ? ScoreUpColor : n < _currentScore ? ScoreDownColor : Color.White;
        _scorePopStartTime = Time.GameTime;
        _currentScore = n;
        if (_scoreText != null) _scoreText.Text = ScoreText(n);

        // Returning here also keeps a score of 0 away from CalcScale, where a negative base with a
        // fractional exponent would give NaN.
        if (r <= 0)
        {
            ChangeState(PlayerState.Dead);
            return;
        }

        _scaleAnimationTimer = new Timer(_currentScaleAnimationType == ScaleAnimationType.Expansion
            ? _expansionScaleDuration
            : _shrinkScaleDuration);
        // A running animation is finished at once, so the new one starts from the size it was heading for.
        float from = _idealScale;
        _rigidbody!.Transform.LocalScale = new Vector3(from, from, from);
        _fromScale = from;
        _idealScale = CalcScale();
        // Minus infinity isn't positive, so the timer starts at the current fixed-step time.
        _scaleAnimationTimer.Start(float.NegativeInfinity);
    }

    /// <summary>The ball's radius now (its mesh and collider are a sphere of diameter 1 at scale 1).</summary>
    internal float Radius => _rigidbody!.Transform.LocalScale.X * 0.5f;

    /// <summary>The size for the current score: the initial size plus ((score - 1) / divisor) ^ exponent.</summary>
    public float CalcScale() => _initialScale + MathF.Pow((_currentScore - 1) / _scaleStepScoreDiv, _scaleStepPow);

    public static bool TryGetComponentByTag(GameObject obj, [NotNullWhen(true)] out Player? player) =>
        TagLookup.TryGetComponent(obj, TAG_NAME, 2, out player);

    /// <summary>
    /// The first ending wins: a ball that has reached the goal stays in Goal even if it then
    /// touches a restart trigger. Asking for the current state does nothing, so its entry handlers
    /// don't run twice.
    /// </summary>
    private void ChangeState(PlayerState newState)
    {
        var machine = _playerStateMachine!;
        var current = machine.CurrentState;
        if (current == newState || current is PlayerState.Dead or PlayerState.NeedsRestart or PlayerState.Goal) return;
        Log.Info($"[Player.ChangeState] {current} -> {newState}");
        machine.ChangeState(newState, true);
    }

    private void StepScaleAnimation()
    {
        var timer = _scaleAnimationTimer;
        if (timer is null) return;
        timer.ManualFixedUpdate();
        float t = MathEx.Clamp01(timer.Rate);
        var curve = _currentScaleAnimationType == ScaleAnimationType.Expansion
            ? _expansionScaleAnimationCurve
            : _shrinkScaleAnimationCurve;
        // Without a curve the size changes linearly. From 1 to 2, an eased value of 0.5 gives 1.5,
        // and a curve that rises above 1 overshoots the target size.
        float e = curve?.Evaluate(t) ?? t;
        float scale = _fromScale + e * (_idealScale - _fromScale);
        _rigidbody!.Transform.LocalScale = new Vector3(scale, scale, scale);
        // Checked after the size is written, so the step that completes the timer still applies
        // the curve's end value.
        if (timer.IsCompleted) StopScaleAnimation();
    }

    /// <summary>
    /// Leaves the ball's size untouched; clearing the timer is what makes StepScaleAnimation do
    /// nothing until the next gate.
    /// </summary>
    private void StopScaleAnimation()
    {
        if (_scaleAnimationTimer is null) return;
        _scaleAnimationTimer.Stop();
        _scaleAnimationTimer = null;
        _currentScaleAnimationType = ScaleAnimationType.None;
    }

    private static string ScoreText(int score) => score.ToString(CultureInfo.InvariantCulture);

    // Tried in this order; only the first kind that matches acts, and the voxel part and joint tests both run.
    private void OnTriggerEnterHandler(Collider other, Collider self)
    {
        var obj = other.GameObject;
        if (CrowdCharacter.TryGetComponentByTag(obj, out var character))
        {
            // A dead character still ends the handler, so it is neither thrown a second time nor
            // tested as a part or joint.
            if (!character.IsDead) RunOver(character);
            return;
        }
        if (TriggerBounds.TryGetComponentByTag(obj, out var bounds))
        {
            switch (bounds.BoundsTriggerType)
            {
                case TriggerBounds.TriggerType.Goal: ChangeState(PlayerState.Goal); break;
                case TriggerBounds.TriggerType.Restart: ChangeState(PlayerState.NeedsRestart); break;
            }
            return;
        }
        var ball = _rigidbody!.Position;
        // The character is looked up two levels above the voxel mesh, but one level above the
        // ragdoll controller in the joint test. If a link is missing the contact is ignored
        // silently, so a change to the hierarchy must be matched here.
        if (DestructibleVoxelParts.TryGetComponentWithTag(obj, _voxelPartsTagName, out var parts) &&
            parts!.OwnerDestructibleVoxelMesh?.Transform.Parent?.Parent?.GetComponent<VoxelCharacter>() is { } partsOwner)
        {
            partsOwner.ApplyDamageToParts(ball, parts, SmashDamage);
        }
        if (ActiveRagdollJoint.TryGetComponentWithTag(obj, _jointTagName, out var joint) &&
            joint!.OwnerActiveRagdollController?.Transform.Parent?.GetComponent<VoxelCharacter>() is { } jointOwner)
        {
            jointOwner.ApplyDamageToJoint(ball, joint, SmashDamage);
        }
    }

    private void RunOver(CrowdCharacter character)
    {
        var dir = MathEx.Normalized(character.Position - _rigidbody!.Position);
        // Raises the forward and upward parts to random minimums while the sideways part keeps the
        // side that was hit. With both minimums at 0.5, a hit straight to the side (1, 0, 0)
        // becomes (1, 0.5, 0.5).
        dir.Z = MathF.Max(dir.Z, GameRandom.Range(character.BlownAwayMinForward, character.BlownAwayMaxForward));
        dir.Y = MathF.Max(dir.Y, GameRandom.Range(character.BlownAwayMinUp, character.BlownAwayMaxUp));
        // Normalised again so that the force alone sets the strength: (1, 0.5, 0.5) becomes about
        // (0.82, 0.41, 0.41).
        dir = MathEx.Normalized(dir);
        float force = GameRandom.Range(character.BlownAwayMinForce, character.BlownAwayMaxForce);
        var torque = GameRandom.InsideUnitSphere * character.BlownAwayTorquePower;
        character.RunOvered(dir * force, torque);
    }
}
