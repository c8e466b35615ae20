using SharpGLTF.Schema2;

namespace Engine;

/// <summary>
/// Reads the files a glTF file links to (buffers, images), but only those inside the file's own folder once
/// ".." and symbolic links are followed: a crafted file must not make the importer read anything else on
/// the machine. Embedded data (data: URIs) never comes here; the parser decodes it itself.
/// </summary>
internal sealed class GltfFolderReader
{
    private const int MaxLinkDepth = 40;

    private readonly string _folder;
    private readonly string _realFolder;

    /// <summary>The link refused last, as the file writes it; null while none was.</summary>
    public string? RefusedLink { get; private set; }

    /// <summary>The parser's context reading through this reader.</summary>
    public ReadContext Context { get; }

    public GltfFolderReader(string file)
    {
        _folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        _realFolder = RealPath(_folder);
        Context = ReadContext.Create(Read);
    }

    private ArraySegment<byte> Read(string link)
    {
        if (Inside(link) is not { } path)
        {
            RefusedLink = link;
            throw new UnauthorizedAccessException($"link \"{link}\" leads outside the file's folder");
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>The real path <paramref name="link"/> names, when it is relative and stays inside the folder.</summary>
    private string? Inside(string link)
    {
        // Links are URI references: anything with a scheme (file:, http:, a drive letter) or a root is absolute.
        if (Uri.TryCreate(link, UriKind.Absolute, out _)) return null;
        string relative = Uri.UnescapeDataString(link);
        if (relative.Length == 0 || Path.IsPathRooted(relative)) return null;
        string real = RealPath(Path.Combine(_folder, relative));
        string inside = Path.EndsInDirectorySeparator(_realFolder) ? _realFolder : _realFolder + Path.DirectorySeparatorChar;
        return real.StartsWith(inside, StringComparison.Ordinal) ? real : null;
    }

    /// <summary>
    /// <paramref name="path"/> (absolute) with "." and ".." applied and every symbolic link on the way
    /// followed, part by part, so a ".." after a linked folder goes where the system would go.
    /// </summary>
    private static string RealPath(string path, int depth = 0)
    {
        string root = Path.GetPathRoot(path)!;
        string real = root;
        foreach (var part in path[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                real = Path.GetDirectoryName(real) ?? real;
                continue;
            }
            real = Path.Combine(real, part);
            if (new FileInfo(real).LinkTarget is { } target)
            {
                if (depth == MaxLinkDepth) throw new IOException($"too many levels of symbolic links at {real}");
                real = RealPath(Path.Combine(Path.GetDirectoryName(real)!, target), depth + 1);
            }
        }
        return real;
    }
}
