namespace Tandrel.Host;

/// <summary>
/// An output stream whose first write failure (a full disk, a closed pipe) is remembered instead of
/// thrown, and every later write is dropped: an output file that cannot be written must not stop the
/// game or its save. The host reports <see cref="Failure"/> when the run ends.
/// </summary>
public sealed class GuardedStream : Stream
{
    private readonly Stream _inner;

    public GuardedStream(Stream inner) => _inner = inner;

    /// <summary>The first failure, or nothing while every write went through.</summary>
    public Exception? Failure { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Guard(() => _inner.Write(buffer, offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (Failure != null)
            return;
        try
        {
            _inner.Write(buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e;
        }
    }

    public override void Flush() => Guard(_inner.Flush);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try
            {
                _inner.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failure ??= e;
            }
        }
        base.Dispose(disposing);
    }

    private void Guard(Action write)
    {
        if (Failure != null)
            return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e;
        }
    }
}
