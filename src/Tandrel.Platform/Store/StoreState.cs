using Newtonsoft.Json.Linq;
using Tandrel.Engine.Services;

namespace Platform.Store;

/// <summary>
/// The store's shared state: environment, addresses, the last lists, the signed-in user, the two
/// broadcast channels and their listeners, and the running store scene. It lives in the host's scope (the innermost one that is not
/// a game's), so it outlives a game started from the store, and a test with a scope of its own starts
/// clean and runs beside others.
/// </summary>
internal sealed class StoreState
{
    public string Env = Main.Prod;
    public JObject Config = Main.ProductionConfig();

    public readonly Listened<JArray> Apps = new(new JArray());
    public readonly Listened<JObject?> User = new(null);
    public readonly Listened<JArray> PlatformApps = new(new JArray());
    public readonly Listened<JArray> Stores = new(new JArray());
    public readonly Listened<JObject> Page = new(new JObject { ["msg"] = "" });

    /// <summary>How many page changes were asked for, so one that waited for the user knows a later one came.</summary>
    public int PageRequests;

    public readonly JObject PopupPayload = new();
    public string PopupCurrentKey = "";
    public readonly Listeners<Action<JObject, JObject>> PopupUpdated = new();

    /// <summary>The store scene that runs now, so a game started from the store still finds it.</summary>
    public PlatformScene? Scene;

    public static StoreState Current
    {
        get
        {
            var scope = ServiceScope.Current;
            while (scope.IsGame && scope.Parent != null)
                scope = scope.Parent;
            return scope.Get(static () => new StoreState());
        }
    }
}
