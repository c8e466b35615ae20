using Engine;

namespace Game;

/// <summary>
/// An input source that plays the runner: it finds the running level's ball, track and gate pairs and steers
/// the ball towards the sideways position <see cref="ChooseTarget"/> picks, through a simulated finger.
/// </summary>
public abstract class RunnerBotBase : IInputSource
{
    private readonly PointerSteering _steering = new();
    private readonly List<GateManager> _pairs = new();
    private LevelManager? _levelManager;
    private Level? _level;

    protected TrackLayout? Layout { get; private set; }

    /// <summary>The gate pairs of the running level, in the order the ball meets them.</summary>
    protected IReadOnlyList<GateManager> Pairs => _pairs;

    public void Poll(int frame, ref PointerSample sample)
    {
        if (!FindLevel(out var player) || player.CurrentState != Player.PlayerState.Running)
        {
            _steering.Release(ref sample);
            return;
        }
        float target = ChooseTarget(player);
        _steering.Steer(ref sample, player, target);
    }

    /// <summary>Where the ball should head now, in world x.</summary>
    protected abstract float ChooseTarget(Player player);

    /// <summary>Called when a new level instance starts being played.</summary>
    protected virtual void OnLevelChanged() { }

    /// <summary>The range of x the ball can stand on safely around <paramref name="z"/> and a little ahead of it.</summary>
    protected (float Min, float Max) SafeRange(Player player, float z)
    {
        var layout = Layout!;
        float margin = 0.5f * player.Body!.Transform.LocalScale.X + 0.4f;
        var here = layout.PieceAt(z);
        var ahead = layout.PieceAt(z + player.DeltaForwardSpeed * 0.5f);
        float min = MathF.Max(here.Left, ahead.Left) + margin, max = MathF.Min(here.Right, ahead.Right) - margin;
        if (min > max) (min, max) = (ahead.Left + margin, ahead.Right - margin);
        if (min > max) min = max = ahead.X;
        return (min, max);
    }

    /// <summary>The first pair the ball has not gone through yet and is not past, or null after the last.</summary>
    protected GateManager? NextPair(float z)
    {
        // Indexed rather than foreach: the list is read through an interface, whose enumerator would be boxed every frame.
        for (int i = 0; i < _pairs.Count; i++)
            if (!_pairs[i].IsThrough && _pairs[i].Transform.Position.Z > z - 0.5f) return _pairs[i];
        return null;
    }

    private bool FindLevel(out Player player)
    {
        player = null!;
        if (_levelManager == null) _levelManager = World.Current.FindObjectOfType<LevelManager>();
        if (_levelManager == null || _levelManager.CurrentLevel is not Level { Player: { } p } level || p.Body == null) return false;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            Layout = level.GetComponent<TrackLayout>();
            _pairs.Clear();
            _pairs.AddRange(level.GetComponentsInChildren<GateManager>());
            _pairs.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
            OnLevelChanged();
        }
        player = p;
        return Layout != null;
    }
}
