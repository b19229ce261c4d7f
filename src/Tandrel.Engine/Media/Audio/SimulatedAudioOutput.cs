namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// An output without a device: each frame it takes from the mixer as many samples as the frame lasted
/// and drops them (or keeps them, for a test). Playback, completion and fades therefore follow the
/// frame clock: simulated time in a headless run, real time in a muted window.
/// </summary>
public sealed class SimulatedAudioOutput : IAudioOutput
{
    private volatile AudioMixer? _mixer;
    private double _owedFrames;
    private float[] _scratch = Array.Empty<float>();

    /// <summary>When set, every mixed sample is appended here (left, right, ...).</summary>
    public List<float>? Capture { get; set; }

    /// <summary>Sample frames taken from the mixer so far.</summary>
    public long FramesConsumed { get; private set; }

    public void Attach(AudioMixer? mixer)
    {
        _mixer = mixer;
        _owedFrames = 0;
    }

    public void Advance(double seconds)
    {
        var mixer = _mixer;
        if (mixer == null || !(seconds > 0))
            return;
        _owedFrames += seconds * mixer.SampleRate;
        // A whole number of frames now; the part left over waits for the next frame.
        var frames = (int)Math.Min(Math.Floor(_owedFrames + 1e-6), int.MaxValue / 4);
        if (frames <= 0)
            return;
        _owedFrames -= frames;
        var length = frames * mixer.Channels;
        if (_scratch.Length < length)
            _scratch = new float[length];
        var span = _scratch.AsSpan(0, length);
        mixer.Mix(span);
        FramesConsumed += frames;
        Capture?.AddRange(_scratch.Take(length));
    }

    public void Dispose() => _mixer = null;
}
