namespace Game.Tests.Support;

/// <summary>The committed content folder of the repository (src/Game/content), where tests that regenerate content write.</summary>
public static class SourceContent
{
    public static string Path(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "NumberBall.slnx")))
                return System.IO.Path.Combine([dir.FullName, "src", "Game", "content", .. parts]);
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
