namespace Tandrel.Engine.Media.Skeletons;

/// <summary>An offset added to a bone's setup position, in its parent's space.</summary>
public sealed class BoneTranslateTimeline : BoneTimeline
{
    public BoneTranslateTimeline(int boneIndex)
        : base(boneIndex, 2)
    {
    }

    protected override void Pose(Bone bone, ReadOnlySpan<float> values)
    {
        bone.X = bone.Data.X + values[0];
        bone.Y = bone.Data.Y + values[1];
    }
}
