namespace Engine;

/// <summary>The process-wide table behind <see cref="Shader.PropertyToID"/>: one small number per property name, never reused.</summary>
internal static class ShaderPropertyIds
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);

    public static int Of(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id))
            {
                id = Ids.Count + 1;
                Ids[name] = id;
            }
            return id;
        }
    }
}
