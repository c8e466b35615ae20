namespace Engine;

/// <summary>Fixed vertex attribute locations shared by every engine shader (declared with layout(location = N)).</summary>
internal static class VertexLocation
{
    public const uint Position = 0;
    public const uint Uv0 = 1;
    public const uint Normal = 2;
    public const uint Color = 3;
    public const uint Tangent = 4;
    public const uint Uv1 = 5;
    public const uint BoneIndices = 6;
    public const uint BoneWeights = 7;
    public const uint Uv2 = 8;
    public const uint Uv3 = 9;
    public const uint InstanceData = 10;
    public const uint InstanceColor = 11;
    public const uint InstanceMatrix = 12;

    public const int GlFloat = 0x1406;
}
