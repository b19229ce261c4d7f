using System.IO.Hashing;

namespace Tandrel.Engine.Assets;

/// <summary>
/// Reads an archive entry and, at its end, compares what came out with the checksum and length the
/// archive recorded, so a damaged entry fails instead of passing as good data. Damaged compressed data
/// is reported as such (the platform calls it an unsupported compression method).
/// </summary>
internal sealed class CheckedEntryStream(Stream inner, uint expectedCrc, long expectedLength, string name) : Stream
{
    private readonly Crc32 _crc = new();
    private long _read;
    private bool _checked;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => expectedLength;

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int read;
        try
        {
            read = inner.Read(buffer);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{name} is damaged: its compressed data cannot be unpacked", e);
        }
        _crc.Append(buffer[..read]);
        _read += read;
        if (read == 0 && buffer.Length > 0 && !_checked)
        {
            _checked = true;
            if (_read != expectedLength || _crc.GetCurrentHashAsUInt32() != expectedCrc)
                throw new InvalidDataException($"{name} is damaged: its content does not match the archive's checksum");
        }
        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
