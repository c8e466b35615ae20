using Engine;

namespace MeshVoxelization;

/// <summary>
/// Loads voxel models from content files (.vox or .vxt); a file that cannot be used is refused with an error
/// line. A .vox scene of several models loads as one model, each placed as the scene places it;
/// <see cref="LoadScene"/> gives the scene itself, to pick one object, model or animation frame.
/// </summary>
public static class VoxelModelLoader
{
    /// <summary>The model in <paramref name="relativePath"/> under the content folder, or null after logging why not.</summary>
    public static VoxelModel? Load(string relativePath)
    {
        string name = Path.GetFileNameWithoutExtension(relativePath);
        string extension = Path.GetExtension(relativePath).ToLowerInvariant();
        if (Read(relativePath) is not { } data) return null;

        VoxelModel? model;
        string error;
        bool ok = extension switch
        {
            ".vox" => VoxFileReader.TryRead(data, name, out model, out error),
            ".vxt" => VoxelTextReader.TryRead(System.Text.Encoding.UTF8.GetString(data), name, out model, out error),
            _ => Unknown(out model, out error),
        };
        if (!ok) Refuse(relativePath, error);
        return ok ? model : null;
    }

    /// <summary>The models and scene of the .vox file <paramref name="relativePath"/>, or null after logging why not.</summary>
    public static VoxScene? LoadScene(string relativePath)
    {
        if (Read(relativePath) is not { } data) return null;
        if (VoxFileReader.TryReadScene(data, out var scene, out string error)) return scene;
        Refuse(relativePath, error);
        return null;
    }

    private static byte[]? Read(string relativePath)
    {
        try
        {
            return File.ReadAllBytes(ContentFolder.Resolve(relativePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(relativePath, "it cannot be read (" + e.Message + ")");
            return null;
        }
    }

    private static bool Unknown(out VoxelModel? model, out string error)
    {
        model = null;
        error = "it is neither a .vox nor a .vxt file";
        return false;
    }

    private static void Refuse(string path, string problem) => Log.Error($"[VoxelModelLoader.Load] model file {path} refused: {problem}");
}
