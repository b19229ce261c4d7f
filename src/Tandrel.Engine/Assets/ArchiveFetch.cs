namespace Tandrel.Engine.Assets;

/// <summary>
/// The result of <see cref="ArchiveCache.FetchAsync"/>: where the verified archive file lies (none when
/// the fetch failed), the HTTP status (0 when no answer arrived or nothing was downloaded) and, for a
/// transport failure, the error text.
/// </summary>
public sealed record ArchiveFetch(ArchiveFetchOutcome Outcome, string? FilePath, int Status, string? Error)
{
    public bool Succeeded => FilePath != null;
}
