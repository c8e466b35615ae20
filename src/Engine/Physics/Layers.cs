namespace Engine;

/// <summary>
/// Names of the 32 object layers. Layer 0 is "Default" and layer 8 is "Character"; the others start
/// unnamed. Names are project settings, shared by every world; which layers collide is per world
/// (<see cref="Physics.IgnoreLayerCollision"/>).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int Character = 8;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[Character] = "Character";
        return names;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
        Names[layer] = name ?? "";
    }

    /// <summary>A layer mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
