using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;

namespace Tandrel.Host;

/// <summary>
/// The trace lines of a store run: "page" when a store page shows, "download" for each step of a
/// game's archive download, and "handover" when a game goes to the player ("to": "player") and when
/// the store comes back after it ("to": "store").
/// </summary>
public static class StoreTrace
{
    public static void Subscribe(StoreShell store, TraceWriter trace)
    {
        store.Events.PageShown += page => trace.Write("page", new JObject { ["page"] = page });
        store.Events.Download += (uuid, action, progress) =>
        {
            var fields = new JObject { ["uuid"] = uuid, ["action"] = action, ["bytes"] = progress.BytesReceived };
            if (progress.TotalBytes is { } total)
                fields["total"] = total;
            fields["percent"] = action == "done" ? 100 : progress.Percent;
            trace.Write("download", fields);
        };
        store.Events.HandedOver += (uuid, archive, document) =>
            trace.Write("handover", new JObject { ["to"] = "player", ["uuid"] = uuid, ["archive"] = archive, ["document"] = document });
        store.ReturnedToStore += () => trace.Write("handover", new JObject { ["to"] = "store" });
    }
}
