namespace Tandrel.Engine.Media.Skeletons;

/// <summary>The animation playing on a track and how far it has got.</summary>
public sealed class TrackEntry
{
    public TrackEntry(SkeletonAnimation animation, bool loop)
    {
        Animation = animation;
        Loop = loop;
    }

    public SkeletonAnimation Animation { get; }

    public bool Loop { get; }

    /// <summary>Seconds since the animation was set, at the track's pace.</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Animation.Duration;
            if (duration <= 0)
                return 0;
            return Loop ? TrackTime % duration : Math.Min(TrackTime, duration);
        }
    }

    /// <summary>Plays finished so far (a non-looping animation finishes once).</summary>
    internal int CompletedPlays { get; set; }
}
