/*
 * Computes three mono sounds as arrays of float samples and stores them as uncompressed WAVE
 * files. Save runs a generator from the table, writes the header from the sample count, then
 * converts each sample to 16 bits.
 */
namespace Tandrel.DemoArt;

/// <summary>The demo's music, voice line and click, made from sine tones and written as 16-bit WAVE files.</summary>
public static class Sounds
{
    private const int Rate = 22050;

    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> All = new (string, Func<float[]>)[]
    {
        ("theme.wav", Theme),
        ("voice-mira.wav", Voice),
        ("click.wav", Click),
    };

    public static void Save(string path, Func<float[]> make)
    {
        var samples = make();
        using var file = File.Create(path);
        using var writer = new BinaryWriter(file);
        writer.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of header and two per sample, so 35280 samples
        // give 70596.
        writer.Write(36 + samples.Length * 2);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        // The cast picks the two-byte overload; a plain int would write four bytes and shift the
        // rest of the header.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(Rate);
        writer.Write(Rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        // Clamping keeps a loud sample from wrapping to the opposite sign in the cast.
        foreach (var sample in samples)
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32767));
    }

    /// <summary>Eight seconds that loop: a slow arpeggio over a low drone.</summary>
    private static float[] Theme()
    {
        double[] notes = { 220.0, 261.63, 329.63, 392.0, 329.63, 261.63, 196.0, 246.94 };
        const double noteSeconds = 1.0;
        var samples = new float[(int)(notes.Length * noteSeconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            var note = notes[(int)(t / noteSeconds) % notes.Length];
            var inNote = t % noteSeconds;
            // Rises over 50 ms to avoid a click, then decays to about 0.08 by the end of the note.
            var envelope = Math.Min(1, inNote / 0.05) * Math.Exp(-2.5 * inNote);
            var melody = envelope * (Math.Sin(2 * Math.PI * note * t) + 0.3 * Math.Sin(4 * Math.PI * note * t));
            // Both sines complete whole cycles in eight seconds (880 and 2), so the drone joins up
            // at the loop.
            var drone = 0.25 * Math.Sin(2 * Math.PI * 110 * t) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 0.25 * t));
            samples[i] = (float)(0.4 * melody + drone * 0.6);
        }
        return samples;
    }

    /// <summary>A short line of four hummed syllables with a gliding pitch.</summary>
    private static float[] Voice()
    {
        var samples = new float[(int)(1.6 * Rate)];
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            var pitch = 170 + 60 * Math.Sin(Math.PI * t / 1.6) + 6 * Math.Sin(2 * Math.PI * 5.5 * t);
            // Phase is summed step by step because the pitch changes; multiplying pitch by time
            // would bend it wrongly.
            phase += 2 * Math.PI * pitch / Rate;
            var syllable = t % 0.4;
            // Each 0.4 s syllable swells and fades within 0.34 s, then stays silent.
            var envelope = Math.Sin(Math.PI * Math.Min(1, syllable / 0.34));
            var tone = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase);
            samples[i] = (float)(0.35 * envelope * tone);
        }
        return samples;
    }

    /// <summary>A bright blip for a button.</summary>
    private static float[] Click()
    {
        var samples = new float[(int)(0.12 * Rate)];
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            // The pitch climbs from 880 Hz to about 1312 Hz over 0.12 s.
            phase += 2 * Math.PI * (880 + 3600 * t) / Rate;
            samples[i] = (float)(0.6 * Math.Exp(-30 * t) * Math.Sin(phase));
        }
        return samples;
    }
}
