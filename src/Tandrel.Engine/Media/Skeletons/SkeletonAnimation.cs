/*
 * Groups the timelines that play together, lasts as long as the longest of them, and poses a
 * skeleton by applying each in list order.
 */
namespace Tandrel.Engine.Media.Skeletons;

/// <summary>A named animation: timelines that pose a skeleton over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonAnimation
{
    public SkeletonAnimation(string name, IReadOnlyList<SkeletonTimeline> timelines)
    {
        Name = name;
        Timelines = timelines;
        // Max throws on an empty sequence, so an animation without timelines gets 0.
        Duration = timelines.Count == 0 ? 0 : timelines.Max(t => t.Duration);
    }

    public string Name { get; }

    public IReadOnlyList<SkeletonTimeline> Timelines { get; }

    public float Duration { get; }

    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var timeline in Timelines)
            timeline.Apply(skeleton, time);
    }
}
