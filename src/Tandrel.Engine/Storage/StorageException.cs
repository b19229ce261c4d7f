namespace Tandrel.Engine.Storage;

/// <summary>A stored file or folder that cannot be used; the message names the path and the reason in one line.</summary>
public sealed class StorageException : Exception
{
    public StorageException(string message)
        : base(message)
    {
    }

    public StorageException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The reason of an I/O failure in plain words, without the exception's type.</summary>
    public static string ReasonOf(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on the way does not exist",
        PathTooLongException => "the name is too long",
        IOException io when (io.HResult & 0xFFFF) == 28 => "no space left on the device",
        _ => e.Message.TrimEnd('.'),
    };
}
