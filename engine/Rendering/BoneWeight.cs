namespace NorvexVR.Engine;

/// <summary>Up to four bone influences of one vertex; weights should add up to 1.</summary>
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;
}
