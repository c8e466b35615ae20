using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Layout;

/// <summary>
/// Dependencies point one way: the runner (game/) uses the libraries, never the other way round. The
/// compiled assembly is read by source folder, so a library reaching into the runner fails here with
/// the file and the two types.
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
    public void The_runners_uses_of_the_libraries_are_seen_down_to_method_bodies()
    {
        // Without this the check above would pass on a reader that sees nothing.
        var found = Assembly.Find(["game"], "voxels");
        Assert.Contains(found, r => r.From == typeof(Player) && r.To == typeof(MeshVoxelization.VoxelCharacter) && r.File == "game/Ball/Player.cs");
        Assert.Contains(found, r => r.From == typeof(Level) && r.To == typeof(MeshVoxelization.VoxelCharacterSpawner));
    }

    [Fact]
    public void Every_type_is_declared_in_one_folder()
    {
        // Compiler-made types (fixed-size array data and the like) have no source file.
        var types = Assembly.Types.Where(t => !t.Type.FullName!.StartsWith('<')).ToList();
        Assert.Empty(types.Where(t => t.Files.Count == 0).Select(t => t.Type.FullName));
        Assert.Empty(types.Where(t => Assembly.FoldersOf(t.Type).Count > 1)
            .Select(t => $"{t.Type.FullName}: {string.Join(", ", t.Files)}"));
    }
}
