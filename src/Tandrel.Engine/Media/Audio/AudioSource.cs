namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// One player of clips inside a <see cref="AudioMixer"/>: volume, looping, delayed start, pause and
/// stop. Its state is changed on the main loop and read by the mixer on whatever thread feeds the
/// output; both go through the mixer's lock. A paused source still counts as playing: a pause is
/// never taken for the end of a play.
/// </summary>
public sealed class AudioSource
{
    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;

    // Mixer-side state, guarded by the mixer's lock.
    internal SourceState State;
    internal long DelayFrames;
    internal bool RestartPending;
    internal long PlayedFrames;

    internal AudioSource(AudioMixer mixer, string name)
    {
        _mixer = mixer;
        Name = name;
    }

    public string Name { get; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            lock (_mixer.Gate)
            {
                if (ReferenceEquals(_clip, value))
                    return;
                _clip = value;
                State = SourceState.Stopped;
            }
        }
    }

    /// <summary>Loudness from 0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>True from a play until it is stopped or its clip ends, while waiting for a delayed start and while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (_mixer.Gate)
                return State != SourceState.Stopped;
        }
    }

    public bool IsPaused
    {
        get
        {
            lock (_mixer.Gate)
                return State == SourceState.Paused;
        }
    }

    /// <summary>Seconds of the clip played since the last start.</summary>
    public double Time
    {
        get
        {
            lock (_mixer.Gate)
                return PlayedFrames / (double)_mixer.SampleRate;
        }
    }

    public bool IsRemoved { get; internal set; }

    public void Play() => PlayDelayed(0);

    /// <summary>Starts the clip from its beginning after the given seconds of output time.</summary>
    public void PlayDelayed(double seconds)
    {
        lock (_mixer.Gate)
        {
            if (_clip == null || IsRemoved)
                return;
            DelayFrames = seconds > 0 && !double.IsNaN(seconds) ? (long)Math.Round(Math.Min(seconds, 1e6) * _mixer.SampleRate) : 0;
            RestartPending = true;
            PlayedFrames = 0;
            State = SourceState.Playing;
        }
    }

    public void Pause()
    {
        lock (_mixer.Gate)
        {
            if (State == SourceState.Playing)
                State = SourceState.Paused;
        }
    }

    public void UnPause()
    {
        lock (_mixer.Gate)
        {
            if (State == SourceState.Paused)
                State = SourceState.Playing;
        }
    }

    public void Stop()
    {
        lock (_mixer.Gate)
            State = SourceState.Stopped;
    }

    /// <summary>Takes the source out of its mixer; it plays no more.</summary>
    public void Remove() => _mixer.Remove(this);

    internal enum SourceState
    {
        Stopped,
        Playing,
        Paused,
    }
}
