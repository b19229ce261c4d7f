namespace Tandrel.Engine.Assets;

/// <summary>How a request to the archive cache ended.</summary>
public enum ArchiveFetchOutcome
{
    /// <summary>The version was already cached (and matched the checksum): nothing was downloaded.</summary>
    Cached,

    /// <summary>Downloaded, verified and stored.</summary>
    Downloaded,

    /// <summary>The server could not be reached or answered with an error status.</summary>
    TransportError,

    /// <summary>The download arrived but its CRC-32 is not the expected one; nothing was stored.</summary>
    CrcMismatch,

    /// <summary>The download arrived but is not an archive; nothing was stored.</summary>
    NotAnArchive,
}
