using BenchmarkDotNet.Attributes;
using Tandrel.Engine.Media.Audio;

namespace Tandrel.Benchmarks.Audio;

/// <summary>
/// One second of output from a mixer with live sources, pulled in device-sized buffers as the sound
/// card pulls it. The mean time of one operation over one second is the share of one core the mixer
/// takes. Half the sources are stereo at the output's rate, half mono at half of it (resampled), all
/// looping; with "Streamed" every source reads a streamed clip in pieces, as MP3 and Ogg music does.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private const int BufferFrames = 1024;

    private AudioMixer _mixer = null!;
    private readonly float[] _buffer = new float[BufferFrames * 2];

    [Params(8)]
    public int Sources { get; set; }

    [Params(false, true)]
    public bool Streamed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        for (var i = 0; i < Sources; i++)
        {
            var stereo = i % 2 == 0;
            var rate = stereo ? AudioMixer.DefaultSampleRate : AudioMixer.DefaultSampleRate / 2;
            var channels = stereo ? 2 : 1;
            var samples = Tone(3, 220 + 55 * i, rate, channels);
            var source = _mixer.CreateSource("source " + i);
            source.Clip = Streamed ? StreamOver(samples, channels, rate) : AudioClip.Create("tone", samples, channels, rate);
            source.Volume = 0.5f;
            source.Loop = true;
            source.Play();
        }
    }

    [Benchmark]
    public void MixOneSecond()
    {
        for (var done = 0; done < AudioMixer.DefaultSampleRate; done += BufferFrames)
            _mixer.Mix(_buffer);
    }

    private static float[] Tone(double seconds, int frequency, int rate, int channels)
    {
        var frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            var value = (float)Math.Sin(2 * Math.PI * frequency * f / rate);
            for (var c = 0; c < channels; c++)
                samples[f * channels + c] = value;
        }
        return samples;
    }

    private static AudioClip StreamOver(float[] samples, int channels, int rate)
    {
        var position = 0;
        return AudioClip.CreateStreamed("stream", samples.Length / channels, channels, rate, (buffer, offset, count) =>
        {
            var n = Math.Min(count, samples.Length - position);
            Array.Copy(samples, position, buffer, offset, n);
            position += n;
            return n;
        }, _ => position = 0);
    }
}
