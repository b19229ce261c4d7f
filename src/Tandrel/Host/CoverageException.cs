namespace Tandrel.Host;

/// <summary>A coverage file that cannot be used; the message says why, in words for the command line.</summary>
public sealed class CoverageException : Exception
{
    public CoverageException(string message)
        : base(message)
    {
    }
}
