namespace Game.Tests.Support;

/// <summary>The voxel tests' world: a fresh headless world stepped at 60 frames a second.</summary>
public sealed class VoxelWorld : HeadlessWorld
{
    public const float FrameTime = 1f / 60f;

    public VoxelWorld(int seed = 1) : base(seed, FrameTime)
    {
    }
}
