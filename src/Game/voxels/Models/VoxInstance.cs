namespace MeshVoxelization;

/// <summary>One model of a .vox file as its scene places it: the name of its transform node ("" when it has none), the model's index in the file and the placement.</summary>
public readonly record struct VoxInstance(string Name, int ModelIndex, VoxTransform Transform);
