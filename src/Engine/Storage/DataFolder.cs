namespace Engine;

/// <summary>Where the game keeps what it stores: the user's data folder, or the folder a setting names.</summary>
public static class DataFolder
{
    private static string? s_path;

    public static string Path
    {
        get => s_path ??= DefaultPath;
        set => s_path = System.IO.Path.GetFullPath(value);
    }

    public static string DefaultPath =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "NumberBall");
}
