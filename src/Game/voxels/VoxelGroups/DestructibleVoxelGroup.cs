using Engine;

namespace MeshVoxelization;

/// <summary>The single voxels a model was turned into.</summary>
public class DestructibleVoxelGroup : Behaviour
{
    private List<DestructibleVoxel> _destructibleVoxels = new();

    public List<DestructibleVoxel> DestructibleVoxels => _destructibleVoxels;

    public void AddVoxel(DestructibleVoxel voxel) => _destructibleVoxels.Add(voxel);

    /// <summary>Preparation: removes about (1 - <paramref name="fillRate"/>) of the voxels at random, destroying their objects.</summary>
    public void TrimVoxelFillRate(float fillRate)
    {
        int n = _destructibleVoxels.Count;
        for (int i = 0; i < n; i++)
        {
            float r = GameRandom.Range(0f, 1f);
            if (fillRate >= r || _destructibleVoxels.Count == 0) continue;
            int index = GameRandom.Range(0, _destructibleVoxels.Count);
            DestroyImmediate(_destructibleVoxels[index].GameObject);
            _destructibleVoxels.RemoveAt(index);
        }
    }

    /// <summary>Every voxel by its grid coordinates; two voxels at the same coordinates are an error.</summary>
    public Dictionary<VoxelCoord, DestructibleVoxel> BuildVoxelGrids()
    {
        var grid = new Dictionary<VoxelCoord, DestructibleVoxel>(_destructibleVoxels.Count);
        foreach (var v in _destructibleVoxels) grid.Add(v.GridIndices, v);
        return grid;
    }

    public void ManualStart(DestructibleVoxelAttributes destructibleVoxelAttributes)
    {
        foreach (var v in _destructibleVoxels) v.ManualStart(destructibleVoxelAttributes);
    }
}
