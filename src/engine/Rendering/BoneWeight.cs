namespace Evosaur.Engine;

/// <summary>Up to four bone influences of one vertex; the weights should add up to 1.</summary>
public struct BoneWeight
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>A vertex that follows one bone rigidly.</summary>
    public BoneWeight(int bone)
    {
        BoneIndex0 = bone;
        Weight0 = 1f;
    }

    public BoneWeight(int bone0, float weight0, int bone1, float weight1, int bone2 = 0, float weight2 = 0f, int bone3 = 0, float weight3 = 0f)
    {
        BoneIndex0 = bone0; Weight0 = weight0;
        BoneIndex1 = bone1; Weight1 = weight1;
        BoneIndex2 = bone2; Weight2 = weight2;
        BoneIndex3 = bone3; Weight3 = weight3;
    }

    public readonly float TotalWeight => Weight0 + Weight1 + Weight2 + Weight3;

    /// <summary>The same influences scaled to add up to 1 (unchanged when all are zero).</summary>
    public readonly BoneWeight Normalized()
    {
        float sum = TotalWeight;
        if (sum <= 0f) return this;
        var b = this;
        b.Weight0 /= sum; b.Weight1 /= sum; b.Weight2 /= sum; b.Weight3 /= sum;
        return b;
    }

    public override readonly string ToString() =>
        $"{BoneIndex0}:{Weight0:0.###} {BoneIndex1}:{Weight1:0.###} {BoneIndex2}:{Weight2:0.###} {BoneIndex3}:{Weight3:0.###}";
}
