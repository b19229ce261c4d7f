using Tandrel.Engine.Assets;

namespace Platform;

/// <summary>
/// What the store reports as it runs, for the host's trace: the page that shows, the course of a
/// download, and the hand-over of a game to the player. Handlers run on the main loop.
/// </summary>
public sealed class StoreEvents
{
    /// <summary>A page shows: its name.</summary>
    public event Action<string>? PageShown;

    /// <summary>A game's archive download moved on: the game's uuid, what happened ("start", "progress", "done", "failed", "cancelled") and how far it came.</summary>
    public event Action<string, string, ArchiveProgress>? Download;

    /// <summary>A game went to the player: its uuid ("" when unknown), whether an archive and whether a document came with it.</summary>
    public event Action<string, bool, bool>? HandedOver;

    public void RaisePageShown(string page) => PageShown?.Invoke(page);

    public void RaiseDownload(string uuid, string action, ArchiveProgress progress) => Download?.Invoke(uuid, action, progress);

    public void RaiseHandedOver(string uuid, bool archive, bool document) => HandedOver?.Invoke(uuid, archive, document);
}
