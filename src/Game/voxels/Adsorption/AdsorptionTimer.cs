using Engine;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A wait carried by every part of a brawler fighter. Nothing in the fight starts it or listens to its
/// end; it is kept so a fighter's parts can be given a target and a delay of their own.
/// </summary>
public sealed class AdsorptionTimer : Behaviour
{
    private DestructibleVoxelParts? _destructibleVoxelParts;
    private float _waitAdsorpInterval = 1f;
    private Character? _targetCharacter;
    [CloneIgnore] private Timer? _timer;

    public DestructibleVoxelParts? Parts => _destructibleVoxelParts;
    public Character? TargetCharacter => _targetCharacter;
    public Timer? Timer => _timer;

    protected override void Awake()
    {
        _timer = new Timer(_waitAdsorpInterval);
        // On completion the timer returns to its stopped state.
        _timer.OnCompleted += () => _timer.Stop();
    }

    protected override void FixedUpdate() => _timer?.ManualFixedUpdate();

    public void Initialize(DestructibleVoxelParts parts) => _destructibleVoxelParts = parts;

    public void StartTimer(Character targetCharacter)
    {
        _targetCharacter = targetCharacter;
        _timer?.Start(Time.FixedTime);
    }
}
