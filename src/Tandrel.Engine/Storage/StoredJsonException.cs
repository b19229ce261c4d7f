namespace Tandrel.Engine.Storage;

/// <summary>A stored document that cannot be read exactly, or a value that could not be read back once written.</summary>
public sealed class StoredJsonException : Exception
{
    public StoredJsonException(string message)
        : base(message)
    {
    }
}
