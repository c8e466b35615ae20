using Engine;

namespace MeshVoxelization;

/// <summary>Loads voxel models from content files (.vox or .vxt); a file that cannot be used is refused with an error line.</summary>
public static class VoxelModelLoader
{
    /// <summary>The model in <paramref name="relativePath"/> under the content folder, or null after logging why not.</summary>
    public static VoxelModel? Load(string relativePath)
    {
        string name = Path.GetFileNameWithoutExtension(relativePath);
        string extension = Path.GetExtension(relativePath).ToLowerInvariant();
        byte[] data;
        try
        {
            data = File.ReadAllBytes(ContentFolder.Resolve(relativePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(relativePath, "it cannot be read (" + e.Message + ")");
        }

        VoxelModel? model;
        string error;
        bool ok = extension switch
        {
            ".vox" => VoxFileReader.TryRead(data, name, out model, out error),
            ".vxt" => VoxelTextReader.TryRead(System.Text.Encoding.UTF8.GetString(data), name, out model, out error),
            _ => Unknown(out model, out error),
        };
        return ok ? model : Refuse(relativePath, error);
    }

    private static bool Unknown(out VoxelModel? model, out string error)
    {
        model = null;
        error = "it is neither a .vox nor a .vxt file";
        return false;
    }

    private static VoxelModel? Refuse(string path, string problem)
    {
        Log.Error($"[VoxelModelLoader.Load] model file {path} refused: {problem}");
        return null;
    }
}
