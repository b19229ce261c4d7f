namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Factors on a bone's setup scale.</summary>
public sealed class BoneScaleTimeline : BoneTimeline
{
    public BoneScaleTimeline(int boneIndex)
        : base(boneIndex, 2)
    {
    }

    protected override void Pose(Bone bone, ReadOnlySpan<float> values)
    {
        bone.ScaleX = bone.Data.ScaleX * values[0];
        bone.ScaleY = bone.Data.ScaleY * values[1];
    }
}
