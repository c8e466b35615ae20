namespace Engine;

/// <summary>
/// Shared content (meshes, materials, textures, data assets). Instantiating a template never copies an
/// asset: every instance refers to the same one.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{Name} ({GetType().Name})";
}
