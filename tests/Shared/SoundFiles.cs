using System.Diagnostics;

namespace Tandrel.Testing;

/// <summary>
/// Small sound files made for a test: sine tones encoded by the system's ffmpeg (MP3, Ogg Vorbis), and
/// WAVE files written by hand. Each kind is made once per test run.
/// </summary>
public static class SoundFiles
{
    private static readonly Dictionary<string, byte[]> Made = new();

    /// <summary>A sine tone at half of full scale encoded with ffmpeg ("mp3" or "ogg"), of one or two channels (the same on each).</summary>
    public static byte[] Tone(string format, double seconds = 0.5, int frequency = 440, int sampleRate = 44100, int channels = 1)
    {
        var key = $"{format}-{seconds}-{frequency}-{sampleRate}-{channels}";
        lock (Made)
        {
            if (Made.TryGetValue(key, out var made))
                return made;
            using var folder = new TempFolder();
            var output = folder.File("tone." + format);
            var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[]
            {
                "-hide_banner", "-loglevel", "error", "-f", "lavfi",
                "-i", Source(seconds, frequency, sampleRate, channels),
                "-c:a", format == "mp3" ? "libmp3lame" : "libvorbis", "-y", output,
            })
                start.ArgumentList.Add(argument);
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("These tests make their sound files with ffmpeg, which is not on the PATH (./test.sh installs it).", e);
            }
            using (process)
            {
                var errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0)
                    throw new InvalidOperationException("ffmpeg failed: " + errors);
            }
            return Made[key] = File.ReadAllBytes(output);
        }
    }

    private static string Source(double seconds, int frequency, int sampleRate, int channels)
    {
        var tone = $"0.5*sin({frequency}*2*PI*t)";
        var expression = string.Join("|", Enumerable.Repeat(tone, channels));
        return FormattableString.Invariant($"aevalsrc={expression}:s={sampleRate}:d={seconds}");
    }

    /// <summary>A 16-bit PCM WAVE file of the given samples (-1..1, interleaved).</summary>
    public static byte[] Wav16(float[] samples, int sampleRate = 44100, int channels = 1)
    {
        using var memory = new MemoryStream();
        using var writer = new BinaryWriter(memory);
        var dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in samples)
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32767));
        writer.Flush();
        return memory.ToArray();
    }

    /// <summary>A sine of the given length and amplitude, one channel.</summary>
    public static float[] Sine(double seconds, int frequency = 440, int sampleRate = 44100, float amplitude = 1f)
    {
        var samples = new float[(int)Math.Round(seconds * sampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / sampleRate);
        return samples;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(IEnumerable<float> samples) => samples.Select(Math.Abs).DefaultIfEmpty(0).Max();

    /// <summary>Sign changes per second of one channel: twice the frequency of a pure tone.</summary>
    public static double CrossingsPerSecond(IReadOnlyList<float> samples, int sampleRate)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Count; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0))
                crossings++;
        }
        return crossings * (double)sampleRate / Math.Max(1, samples.Count);
    }
}
