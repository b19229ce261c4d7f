namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Degrees added to a bone's setup rotation (keys are not wrapped: 0 to 270 turns three quarters).</summary>
public sealed class BoneRotateTimeline : KeyframeTimeline
{
    public BoneRotateTimeline(int boneIndex)
        : base(1)
    {
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        Span<float> v = stackalloc float[1];
        if (!Sample(time, v))
            return;
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation + v[0];
    }
}
