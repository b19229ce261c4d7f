/*
 * Scales one bone over time by multiplying its setup scale with two sampled factors.
 */
namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Factors on a bone's setup scale.</summary>
public sealed class BoneScaleTimeline : KeyframeTimeline
{
    public BoneScaleTimeline(int boneIndex)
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
        // Starting from setup keeps repeated calls from compounding: 2 times 1.5 gives 3 every
        // time.
        bone.ScaleX = bone.Data.ScaleX * v[0];
        bone.ScaleY = bone.Data.ScaleY * v[1];
    }
}
