namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// A piece of sound: either decoded samples held in memory, or a stream that a decoder fills on
/// request (long music is never decoded whole). Samples are floats in -1..1, interleaved by channel.
/// A streamed clip is read by one source at a time, on the thread that mixes.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private readonly float[]? _samples;
    private readonly Func<float[], int, int, int>? _read;
    private readonly Action<int>? _setPosition;
    private readonly Action? _release;
    private int _released;

    private AudioClip(string name, int lengthFrames, int channels, int frequency, float[]? samples,
        Func<float[], int, int, int>? read, Action<int>? setPosition, Action? release)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip has a positive sample rate.");
        name ??= "";
        Name = name;
        Samples = Math.Max(0, lengthFrames);
        Channels = channels;
        Frequency = frequency;
        _samples = samples;
        _read = read;
        _setPosition = setPosition;
        _release = release;
    }

    public string Name { get; }

    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public bool IsStreamed => _read != null;

    public double LengthSeconds => Samples / (double)Frequency;

    /// <summary>The decoded samples of an in-memory clip, interleaved; none for a streamed clip.</summary>
    public ReadOnlySpan<float> Data => _samples;

    /// <summary>A clip over decoded samples (interleaved by channel); the array is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved.Length / Math.Max(1, channels), channels, frequency, interleaved, null, null, null);

    /// <summary>
    /// A streamed clip: <paramref name="read"/>(buffer, offset, count) fills up to count floats and says
    /// how many it wrote (0 at the end); <paramref name="setPosition"/> is called before a play starts
    /// over; <paramref name="release"/> closes the decoder when the clip is no longer needed.
    /// </summary>
    public static AudioClip CreateStreamed(string name, int lengthFrames, int channels, int frequency,
        Func<float[], int, int, int> read, Action<int> setPosition, Action? release = null) =>
        new(name, lengthFrames, channels, frequency, null, read, setPosition, release);

    /// <summary>Reads the next samples of a streamed clip (interleaved floats).</summary>
    public int Read(float[] buffer, int offset, int count) => _read?.Invoke(buffer, offset, count) ?? 0;

    /// <summary>Moves a streamed clip's reading position (in sample frames).</summary>
    public void SetPosition(int frame) => _setPosition?.Invoke(frame);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0)
            _release?.Invoke();
    }

    public override string ToString() => Name;
}
