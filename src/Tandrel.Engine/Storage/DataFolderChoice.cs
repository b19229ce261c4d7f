namespace Tandrel.Engine.Storage;

/// <summary>The data folder one scope chose, and the path it resolved to once used.</summary>
internal sealed class DataFolderChoice
{
    public volatile string? Override;
    public volatile string? Resolved;
    public volatile bool ReadOnly;
}
