using System.Buffers.Binary;

namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// Reads a RIFF WAVE file by its header: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float,
/// plain or in the extensible layout. A data chunk longer than the file is read as far as it goes.
/// A long file is streamed (converted as it is read) so that loading it costs no more than a short one.
/// </summary>
internal static class WavReader
{
    /// <summary>Files of more samples than this (about 12 s of stereo at 44.1 kHz) are streamed.</summary>
    public const int StreamAbove = 1 << 20;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <exception cref="InvalidDataException">Not a WAVE file this reader understands.</exception>
    public static AudioClip Read(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException(name + " is not a WAVE file.");
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        var offset = 12;
        while (offset + 8 <= span.Length)
        {
            var id = span.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(offset + 4, 4));
            var body = offset + 8;
            var available = (int)Math.Min(size, (uint)(span.Length - body));
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                var fmt = span.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException(name + " has its sound before its format.");
                return Decode(new ReadOnlyMemory<byte>(bytes, body, available), format, channels, rate, bits, name);
            }
            // Chunks are padded to an even length.
            offset = (int)Math.Min(span.Length, (long)body + size + (size & 1));
        }
        throw new InvalidDataException(name + " holds no sound.");
    }

    private static AudioClip Decode(ReadOnlyMemory<byte> data, ushort format, ushort channels, int rate, ushort bits, string name)
    {
        if (channels == 0 || rate <= 0)
            throw new InvalidDataException(name + " names no channels or no sample rate.");
        var width = bits / 8;
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported || bits % 8 != 0)
            throw new InvalidDataException($"{name}: WAVE format {format} with {bits} bits is not supported.");
        var count = data.Length / width / channels * channels;
        if (count > StreamAbove)
        {
            var position = 0;
            return AudioClip.CreateStreamed(name, count / channels, channels, rate,
                (buffer, offset, wanted) =>
                {
                    var n = Math.Min(wanted, count - position);
                    Convert(data.Span, position, buffer.AsSpan(offset, n), format, bits);
                    position += n;
                    return n;
                },
                _ => position = 0);
        }
        var samples = new float[count];
        Convert(data.Span, 0, samples, format, bits);
        return AudioClip.Create(name, samples, channels, rate);
    }

    /// <summary>Samples from <paramref name="first"/> on, as many as <paramref name="into"/> holds.</summary>
    private static void Convert(ReadOnlySpan<byte> data, int first, Span<float> into, ushort format, ushort bits)
    {
        var width = bits / 8;
        for (var i = 0; i < into.Length; i++)
        {
            var at = data.Slice((first + i) * width, width);
            var value = (format, bits) switch
            {
                (FormatPcm, 8) => (at[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                (FormatPcm, 24) => ((at[0] | (at[1] << 8) | (at[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(at),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(at),
            };
            // A float file may hold values that are no sound at all.
            into[i] = float.IsFinite(value) ? value : 0f;
        }
    }
}
