namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// Plays one animation at a time on track 0: advances it by the frame time times
/// <see cref="TimeScale"/>, poses the skeleton with it, and raises <see cref="Complete"/> each time a
/// play reaches the end (every loop of a looping animation, once for one that does not loop).
/// </summary>
public sealed class AnimationState
{
    public AnimationState(SkeletonData data)
    {
        Data = data;
    }

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1;

    /// <summary>The entry on track 0, or none.</summary>
    public TrackEntry? Current { get; private set; }

    public event Action<TrackEntry>? Complete;

    /// <summary>Starts the named animation from its beginning.</summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name, or the track is not 0.</exception>
    public TrackEntry SetAnimation(int trackIndex, string name, bool loop)
    {
        if (trackIndex != 0)
            throw new ArgumentException($"only track 0 plays, not track {trackIndex}", nameof(trackIndex));
        var animation = Data.FindAnimation(name) ?? throw new ArgumentException($"the skeleton has no animation \"{name}\"", nameof(name));
        Current = new TrackEntry(animation, loop);
        return Current;
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex == 0)
            Current = null;
    }

    public void Update(float deltaSeconds)
    {
        var entry = Current;
        if (entry == null)
            return;
        var step = deltaSeconds * TimeScale * entry.TimeScale;
        entry.TrackTime += step;
        var duration = entry.Animation.Duration;
        int finished;
        if (duration <= 0)
            // An empty animation ends as soon as time moves; a frozen one does not end.
            finished = step <= 0 ? entry.CompletedPlays : entry.Loop ? entry.CompletedPlays + 1 : 1;
        else if (entry.Loop)
            finished = (int)Math.Min(int.MaxValue, MathF.Floor(entry.TrackTime / duration));
        else
            finished = entry.TrackTime >= duration ? 1 : 0;
        if (finished <= entry.CompletedPlays)
            return;
        // However many loops a long frame passed, one event tells of them; a handler may set the next animation.
        entry.CompletedPlays = finished;
        Complete?.Invoke(entry);
    }

    /// <summary>Poses the skeleton at the current time: bones from their setup pose, slots as the timelines say.</summary>
    public void Apply(Skeleton skeleton)
    {
        var entry = Current;
        if (entry == null)
            return;
        skeleton.SetBonesToSetupPose();
        entry.Animation.Apply(skeleton, entry.AnimationTime);
    }
}
