using Newtonsoft.Json.Linq;
using Tandrel.Engine.Services;

namespace Platform.Store;

/// <summary>
/// The store's shared state: environment, addresses, the last lists, the signed-in user, the two
/// broadcast channels and their listeners. It lives in the host's scope (the innermost one that is not
/// a game's), so it outlives a game started from the store, and a test with a scope of its own starts
/// clean and runs beside others.
/// </summary>
internal sealed class StoreState
{
    public string Env = "prod";
    public JObject Config = Main.ProductionConfig();

    public JArray Apps = new();
    public readonly Listeners<Action<JArray>> AppsUpdated = new();

    public JObject? User;
    public readonly Listeners<Action<JObject?>> MeUpdated = new();

    public JArray PlatformApps = new();
    public readonly Listeners<Action<JArray>> PlatformAppsUpdated = new();

    public JArray Stores = new();
    public readonly Listeners<Action<JArray>> StoresUpdated = new();

    public JObject PagePayload = new() { ["msg"] = "" };
    public readonly Listeners<Action<JObject>> PageUpdated = new();

    public JObject PopupPayload = new();
    public string PopupCurrentKey = "";
    public readonly Listeners<Action<JObject, JObject>> PopupUpdated = new();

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
