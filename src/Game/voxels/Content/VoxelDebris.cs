using Engine;

namespace MeshVoxelization;

/// <summary>The debris burst of the props: a puff of small tumbling cubes in the prop's colour that fall and shrink.</summary>
public static class VoxelDebris
{
    public static DestructibleVoxelParticle Create(string name, Color color)
    {
        var template = GameObject.CreateTemplate(name + "Debris");
        var effect = template.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Duration = 0.9f;
        effect.BurstCount = 14;
        effect.StartLifetime = new FloatRange(0.5f, 0.9f);
        effect.StartSpeed = new FloatRange(2.5f, 5f);
        effect.StartSize = new FloatRange(0.08f, 0.18f);
        effect.GravityModifier = 1.2f;
        effect.StartColor = color;
        effect.EndColor = color;
        effect.EndSizeMultiplier = 0.1f;
        effect.ShapeRadius = 0.35f;
        effect.Spread = 80f;
        effect.RenderMode = ParticleRenderMode.Mesh;
        return template.AddComponent<DestructibleVoxelParticle>();
    }
}
