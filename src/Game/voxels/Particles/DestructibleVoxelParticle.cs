using System.Numerics;
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>A pooled debris burst that destructible meshes move and replay where parts break.</summary>
public class DestructibleVoxelParticle : Behaviour
{
    private ParticleEffect? _particleSystem;
    private float _defaultRadius;

    public bool IsPlaying => _particleSystem is not null && _particleSystem.IsPlaying;

    /// <summary>The emission shape radius the effect was made with.</summary>
    public float DefaultRadius => _defaultRadius;

    protected override void Awake()
    {
        _particleSystem = GetComponent<ParticleEffect>();
        if (_particleSystem is not null) _defaultRadius = _particleSystem.ShapeRadius;
    }

    public void SetScale(float scale) => TransformUtilities.SetLossyScale(Transform, new Vector3(scale));

    /// <summary>Replays the burst from its start at the given position; a negative radius keeps the effect's own.</summary>
    public void Emit(DestructibleVoxelParticleParams particleParams, float radius)
    {
        Transform.Position = particleParams.Position;
        if (_particleSystem is null) return;
        if (radius >= 0f) _particleSystem.ShapeRadius = radius;
        _particleSystem.Stop(withChildren: true, clear: true);
        _particleSystem.Play(withChildren: true);
    }
}
