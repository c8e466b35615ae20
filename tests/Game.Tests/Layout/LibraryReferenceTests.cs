using System.Text.RegularExpressions;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Layout;

/// <summary>
/// Dependencies point one way: the runner (game/) uses the libraries, never the other way round. The
/// compiled assembly is read by source folder, and the library sources for what compiles away, so a
/// library reaching into the runner fails here with the file and the type.
/// </summary>
public class LibraryReferenceTests
{
    private static readonly string[] Libraries =
        ["foundation", "crowd", "baked_animation", "voxels", "brawler", "presentation", "sound", "analytics"];

    private static readonly SourceFolderReferences Assembly = new(typeof(Main).Assembly);

    [Fact]
    public void No_library_uses_a_type_of_the_runner()
    {
        var found = Assembly.Find(Libraries, "game")
            .Select(r => $"{r.File}: {r.From.FullName} uses {r.To.FullName}")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(found.Count == 0, "libraries using the runner:\n" + string.Join("\n", found));
    }

    [Fact]
    public void No_library_source_reads_a_constant_or_name_of_the_runner()
    {
        // Constants and nameof leave nothing in the compiled code, so the sources are read for a runner type
        // used as a qualifier ("RunnerContent.LevelListPath", "nameof(Player)").
        var runnerTypes = Assembly.Types
            .Where(t => t.Type.DeclaringType is null && !t.Type.Name.StartsWith('<') && Assembly.FoldersOf(t.Type).SequenceEqual(["game"]))
            .Select(t => t.Type.Name.Split('`')[0])
            .ToHashSet();
        var libraryTypes = Assembly.Types.Where(t => Assembly.FoldersOf(t.Type).Any(Libraries.Contains)).Select(t => t.Type.Name).ToHashSet();
        runnerTypes.ExceptWith(libraryTypes);
        var pattern = new Regex(@"(?<![\w.])(?:Game\.)?(" + string.Join("|", runnerTypes) + @")\s*\.|nameof\((" + string.Join("|", runnerTypes) + @")\b");
        Assert.Matches(pattern, CodeOnly("var path = RunnerContent.LevelListPath;"));
        Assert.DoesNotMatch(pattern, CodeOnly("Log.Info(\"[Player.Jump]\"); // RunnerContent.LevelListPath"));
        var found = new List<string>();
        foreach (var library in Libraries)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceRoot, library), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                foreach (Match m in pattern.Matches(CodeOnly(File.ReadAllText(file))))
                    found.Add($"{Path.GetRelativePath(SourceRoot, file).Replace('\\', '/')}: {m.Value.Trim()}");
        Assert.True(found.Count == 0, "library sources naming the runner:\n" + string.Join("\n", found));
    }

    /// <summary>src/Game of the checkout these tests were built from.</summary>
    private static string SourceRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "src", "Game", "game"))) return Path.Combine(dir.FullName, "src", "Game");
            throw new DirectoryNotFoundException("src/Game above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The source without comments and without the contents of string and character literals.</summary>
    private static string CodeOnly(string source) =>
        Regex.Replace(source, @"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'", " ", RegexOptions.Singleline);

    [Fact]
    public void The_runners_uses_of_the_libraries_are_seen_down_to_method_bodies()
    {
        // Without this the check above would pass on a reader that sees nothing.
        var found = Assembly.Find(["game"], "voxels");
        Assert.Contains(found, r => r.From == typeof(Player) && r.To == typeof(MeshVoxelization.VoxelCharacter) && r.File == "game/Ball/Player.cs");
        Assert.Contains(found, r => r.From == typeof(Level) && r.To == typeof(MeshVoxelization.VoxelCharacterSpawner));
    }

    [Fact]
    public void Every_type_is_declared_in_one_folder_and_none_among_the_content_data()
    {
        // Compiler-made types (fixed-size array data and the like) have no source file.
        var types = Assembly.Types.Where(t => !t.Type.FullName!.StartsWith('<')).ToList();
        Assert.Empty(types.Where(t => t.Files.Count == 0).Select(t => t.Type.FullName));
        Assert.Empty(types.Where(t => Assembly.FoldersOf(t.Type).Count > 1)
            .Select(t => $"{t.Type.FullName}: {string.Join(", ", t.Files)}"));
        Assert.Empty(types.Where(t => Assembly.FoldersOf(t.Type).Contains("content")).Select(t => $"{t.Type.FullName}: {string.Join(", ", t.Files)}"));
    }
}
