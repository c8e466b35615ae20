namespace Engine;

/// <summary>Up to four bone influences of one vertex.</summary>
public struct BoneWeight
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;
}
