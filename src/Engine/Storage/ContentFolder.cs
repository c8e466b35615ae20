namespace Engine;

/// <summary>Where the shipped content files (shaders, fonts, levels, sounds, models) are: "content" beside the program.</summary>
public static class ContentFolder
{
    private static string? s_path;

    public static string Path
    {
        get => s_path ??= System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        set => s_path = System.IO.Path.GetFullPath(value);
    }

    public static string Resolve(string relative) => System.IO.Path.Combine(Path, relative);
}
