using Render.Scenes;
using Render.Structs.Game;
using Tandrel.Engine.Loop;

namespace Render.Components.Elements;

/// <summary>
/// The control contract of timed media (video, frame animation): play, pause, resume, stop, repeat
/// after a delay, and the author's callbacks. A kind says whether it can play and how its medium
/// starts, pauses, continues, stops and starts again.
/// </summary>
public abstract class GeMediaObject : GeGameObject, IMediaControls
{
    /// <summary>The pending start or repeat, if any.</summary>
    public TimerHandle? _seq;

    protected GeMediaObject(GeScene scene, Element config)
        : base(scene, config)
    {
    }

    /// <summary>The medium is loaded and the element can play.</summary>
    public abstract bool CheckCanPlay();

    /// <summary>The repeat count this kind reads: below 0 endless, 0 once, N ≥ 1 N more plays.</summary>
    protected virtual int RepeatCount => elementConfig.repeat;

    /// <summary>Seconds between one play's end and the next one's start.</summary>
    protected virtual float RepeatDelay => elementConfig.repeatDelay;

    /// <summary>The kind's start after <see cref="Play"/>.</summary>
    protected abstract void StartMedium();

    /// <summary>Starts the medium again for a repeat.</summary>
    protected abstract void RestartMedium();

    protected abstract void PauseMedium();

    protected abstract void ResumeMedium();

    protected abstract void StopMedium();

    /// <summary>What the kind does before <see cref="Play"/> decides whether it can play.</summary>
    protected virtual void BeforePlay()
    {
    }

    /// <summary>The last play ended without a repeat.</summary>
    protected virtual void Finish() => OnComplete();

    /// <summary>
    /// Whether another play follows the one that just ended: endless below 0, never at 0, and while the
    /// plays so far do not exceed the count (so a count of N gives N + 1 plays in all).
    /// </summary>
    public static bool Repeats(int count, int playCount) => count < 0 || (count != 0 && count >= playCount);

    public override void Invoke(string funcName, object?[]? args) => IMediaControls.Invoke(this, funcName);

    public void Play()
    {
        _playCount = 0;
        _isPlaying = false;
        KillSeq();
        BeforePlay();
        if (!CheckCanPlay())
            return;
        _isPlaying = true;
        OnStart();
        StartMedium();
    }

    public void Pause()
    {
        if (!CheckCanPlay())
            return;
        OnPause();
        if (_isPlaying)
            PauseMedium();
    }

    public void Resume()
    {
        if (!CheckCanPlay())
            return;
        OnResume();
        if (_isPlaying)
            ResumeMedium();
    }

    public void Stop()
    {
        _isPlaying = false;
        _playCount = elementConfig.repeat + 1;
        // A start or repeat still waiting would otherwise bring a stopped medium back.
        KillSeq();
        if (!CheckCanPlay())
            return;
        OnStop();
        StopMedium();
    }

    /// <summary>One play finished: count it, tell the author, then repeat or finish.</summary>
    public void DefaultOnComplete()
    {
        _playCount += 1;
        OnEachComplete();
        if (Repeats(RepeatCount, _playCount))
            Repeat();
        else
            Finish();
    }

    public void Repeat()
    {
        if (!CheckCanPlay())
            return;
        After(RepeatDelay, () =>
        {
            if (CheckCanPlay() && _isPlaying)
                RestartMedium();
        });
        // Between the rounds of a medium that repeats forever: the wait belongs to an endless cycle.
        if (RepeatCount < 0 && _seq != null)
            _seq.StepOfEndlessCycle = true;
    }

    public virtual void Reset()
    {
        _playCount = 0;
        _isPlaying = false;
    }

    /// <summary>Runs the action after the given seconds on the frame clock; a newer one replaces it.</summary>
    protected void After(float seconds, Action action)
    {
        KillSeq();
        _seq = MainLoop.Current.Schedule(Math.Max(0, seconds) * 1000.0, action);
    }

    protected void KillSeq()
    {
        _seq?.Cancel();
        _seq = null;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        KillSeq();
    }
}
