using Tandrel.Engine.Services;

namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// Mixes every live source of one game into one stereo stream of floats at <see cref="SampleRate"/>.
/// Whoever plays the stream (a sound card, or the simulated output of a headless run) pulls it with
/// <see cref="Mix"/>, from any thread; sources are created and driven on the main loop. Decoding of
/// streamed clips happens inside the pull, so it runs on the output's thread and only ever for the
/// frames asked for.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int DefaultSampleRate = 44100;

    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<AudioSource, SourceVoice> _voices = new();

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "The mixer needs a positive sample rate.");
        SampleRate = sampleRate;
    }

    /// <summary>The running game's mixer.</summary>
    public static AudioMixer Current => ServiceScope.Current.Get(static () => new AudioMixer());

    public int SampleRate { get; }

    /// <summary>Output channels: left and right.</summary>
    public int Channels => 2;

    internal object Gate { get; } = new();

    public int SourceCount
    {
        get
        {
            lock (Gate)
                return _sources.Count;
        }
    }

    public AudioSource CreateSource(string name)
    {
        var source = new AudioSource(this, name);
        lock (Gate)
        {
            _sources.Add(source);
            _voices[source] = new SourceVoice();
        }
        return source;
    }

    internal void Remove(AudioSource source)
    {
        lock (Gate)
        {
            source.State = AudioSource.SourceState.Stopped;
            source.IsRemoved = true;
            _sources.Remove(source);
            _voices.Remove(source);
        }
    }

    /// <summary>The game has ended: every source stops and the clips still held (open decoders, files) are let go.</summary>
    public void Dispose()
    {
        AudioClip?[] clips;
        lock (Gate)
        {
            clips = _sources.Select(s => s.Clip).ToArray();
            foreach (var source in _sources)
            {
                source.State = AudioSource.SourceState.Stopped;
                source.IsRemoved = true;
            }
            _sources.Clear();
            _voices.Clear();
        }
        foreach (var clip in clips.Distinct())
            clip?.Dispose();
    }

    /// <summary>Fills <paramref name="output"/> (left, right, left, right ...) with the next frames of every playing source.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        if (frames == 0)
            return;
        lock (Gate)
        {
            foreach (var source in _sources)
            {
                if (source.State != AudioSource.SourceState.Playing || source.Clip is not { } clip)
                    continue;
                var start = 0;
                if (source.DelayFrames > 0)
                {
                    var waited = (int)Math.Min(source.DelayFrames, frames);
                    source.DelayFrames -= waited;
                    start = waited;
                    if (start == frames)
                        continue;
                }
                var voice = _voices[source];
                if (source.RestartPending)
                {
                    source.RestartPending = false;
                    voice.Restart(clip);
                }
                var volume = source.Volume;
                var loop = source.Loop;
                var step = clip.Frequency / (double)SampleRate;
                for (var frame = start; frame < frames; frame++)
                {
                    if (!voice.Next(clip, loop, step, out var left, out var right))
                    {
                        source.State = AudioSource.SourceState.Stopped;
                        break;
                    }
                    output[2 * frame] += left * volume;
                    output[2 * frame + 1] += right * volume;
                    source.PlayedFrames++;
                    // Over with its last frame, not one frame later: a clip of one second ends after one second.
                    if (voice.AtEnd)
                    {
                        source.State = AudioSource.SourceState.Stopped;
                        break;
                    }
                }
            }
        }
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }
}
