using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>One particle effect of the level that can be replayed from its beginning on demand.</summary>
public sealed class ParticleController : Behaviour
{
    private ParticleEffect? _particleSystem;

    public bool IsPlaying => _particleSystem != null && _particleSystem.IsPlaying;

    protected override void Awake() => _particleSystem = GetComponent<ParticleEffect>();

    /// <summary>Discards the live particles of the effect and its child effects and plays them again from the start.</summary>
    public void Emit()
    {
        if (_particleSystem == null) return;
        _particleSystem.Simulate(0f, withChildren: true, restart: true);
        _particleSystem.Play(withChildren: true);
    }

    public void SetPosition(Vector3 p) => Transform.Position = p;

    public void SetScale(float scale) => TransformUtilities.SetLossyScale(Transform, new Vector3(scale, scale, scale));
}
