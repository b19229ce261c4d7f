using Newtonsoft.Json.Linq;
namespace Platform.Components;

/// <summary>What a row of the store list shows of store entry number N.</summary>
public sealed record ProductInfo(string type, JObject store, long id, string uuid, string name, string cover, string gameJsonPath)
{
    public static ProductInfo Of(JArray stores, int index, string cdnBaseUrl)
    {
        var type = Containers.Main.Type;
        var at = "[" + index + "]";
        var store = stores[index] as JObject ?? new JObject();
        var id = stores.SelectToken(at + ".id") is JValue { Type: JTokenType.Integer } number ? (long)number : 0;
        return new ProductInfo(
            type,
            store,
            id,
            Containers.Main.Text(stores.SelectToken(at + ".uuid")),
            Containers.Main.Text(stores.SelectToken(at + ".store_info[0].name")),
            Containers.Main.Under(cdnBaseUrl, Containers.Main.Text(stores.SelectToken(at + ".store_info[0].data.cover"))),
            GameJsonPathOf(store, type, cdnBaseUrl));
    }

    /// <summary>Where a store entry's document for online play lies: game.json in its pack's web folder under the content server.</summary>
    public static string GameJsonPathOf(JObject store, string type, string cdnBaseUrl) =>
        Containers.Main.Under(cdnBaseUrl, Containers.Main.Text(store.SelectToken("game_pack." + type + ".web"))) + "/game.json";
}
