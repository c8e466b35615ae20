namespace MeshVoxelization;

/// <summary>An integer range along one grid axis.</summary>
public class BoundsMinMax
{
    public int Min;
    public int Max;

    public BoundsMinMax(int min, int max)
    {
        Min = min;
        Max = max;
    }
}
