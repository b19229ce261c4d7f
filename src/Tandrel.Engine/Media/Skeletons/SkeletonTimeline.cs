namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Something an animation changes over time: one bone's or one slot's values.</summary>
public abstract class SkeletonTimeline
{
    /// <summary>The time of the last key, in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Poses the skeleton as it is at that time of the animation.</summary>
    public abstract void Apply(Skeleton skeleton, float time);
}
