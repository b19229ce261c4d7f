namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Keys that pose one bone relative to its setup pose.</summary>
public abstract class BoneTimeline : KeyframeTimeline
{
    protected BoneTimeline(int boneIndex, int valuesPerKey)
        : base(valuesPerKey)
    {
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    public sealed override void Apply(Skeleton skeleton, float time)
    {
        Span<float> values = stackalloc float[ValuesPerKey];
        if (Sample(time, values))
            Pose(skeleton.Bones[BoneIndex], values);
    }

    /// <summary>Sets the bone from its setup pose and the values sampled at the time.</summary>
    protected abstract void Pose(Bone bone, ReadOnlySpan<float> values);
}
