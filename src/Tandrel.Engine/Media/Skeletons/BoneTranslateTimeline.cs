namespace Tandrel.Engine.Media.Skeletons;

/// <summary>An offset added to a bone's setup position, in its parent's space.</summary>
public sealed class BoneTranslateTimeline : KeyframeTimeline
{
    public BoneTranslateTimeline(int boneIndex)
        : base(2)
    {
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[2];
        if (!Sample(time, v))
            return;
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X + v[0];
        bone.Y = bone.Data.Y + v[1];
    }
}
