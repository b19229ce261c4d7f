namespace Tandrel.Engine.Assets;

/// <summary>
/// Reads through to another stream and fails once more than a set number of bytes came out of it,
/// whatever the source claimed its length to be: a small archive entry may inflate to gigabytes.
/// </summary>
public sealed class BoundedReadStream(Stream inner, long maxBytes, string tooLongMessage, bool leaveOpen = false) : Stream
{
    private long _read;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // Ask for one byte beyond the limit so that a source of exactly the limit still passes.
        var room = maxBytes - _read + 1;
        if (buffer.Length > room)
            buffer = buffer[..(int)room];
        var read = inner.Read(buffer);
        _read += read;
        if (_read > maxBytes)
            throw new InvalidDataException(tooLongMessage);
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
        if (disposing && !leaveOpen)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
