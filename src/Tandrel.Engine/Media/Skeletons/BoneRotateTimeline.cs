namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Degrees added to a bone's setup rotation (keys are not wrapped: 0 to 270 turns three quarters).</summary>
public sealed class BoneRotateTimeline : BoneTimeline
{
    public BoneRotateTimeline(int boneIndex)
        : base(boneIndex, 1)
    {
    }

    protected override void Pose(Bone bone, ReadOnlySpan<float> values) =>
        bone.Rotation = bone.Data.Rotation + values[0];
}
