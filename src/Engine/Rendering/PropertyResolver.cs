namespace Engine;

/// <summary>Which value a draw uses for a property: the renderer's block first, then the material.</summary>
internal static class PropertyResolver
{
    public static bool TryResolve(int id, Material material, MaterialPropertyBlock? block, out PropertyValue value)
    {
        value = default;
        return (block is not null && block.Values.TryGet(id, out value)) || material.Values.TryGet(id, out value);
    }
}
