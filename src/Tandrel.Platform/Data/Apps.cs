using Newtonsoft.Json.Linq;
using Platform.Store;

namespace Platform.Data;

/// <summary>The signed-in user's own authored games: { "uuid", "name", "src" } each, "src" being the theme's thumbnail.</summary>
public static class Apps
{
    public const string FindAppDocument =
        "query ( $isDeleted: Boolean $user_uuid: UUID $uuid: [UUID] $name: String $q: PaginationInput ) { findApp( isDeleted: $isDeleted user_uuid: $user_uuid uuid: $uuid name: $name q: $q ) { list { uuid name name_lang template theme plugins default_lang meta variable created_at updated_at deleted_at } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }";

    public const string GetBuiltGameDataDocument = "query ($uuid: UUID!) { getBuiltGameData(uuid: $uuid) }";

    public const string DefaultTheme = "default";

    /// <summary>The last list; setting it raises <see cref="Updated"/>.</summary>
    public static JArray List { get => StoreState.Current.Apps.Value; set => StoreState.Current.Apps.Set(value); }

    public static event Action<JArray>? Updated
    {
        add => StoreState.Current.Apps.Listeners.Add(value);
        remove => StoreState.Current.Apps.Listeners.Remove(value);
    }

    /// <summary>Fetches the user's games, newest first; an empty list after a failure.</summary>
    public static async Task<JArray> Load()
    {
        var answer = await StoreQuery.Send(FindAppDocument, new JObject { ["q"] = new JObject { ["orderField"] = "created_at-desc" } });
        var found = StoreQuery.ArrayAt(answer, "data.findApp.list");
        var apps = new JArray();
        foreach (var app in found)
        {
            var theme = app.SelectToken("theme") is JValue { Type: JTokenType.String } t && (string)t! is { Length: > 0 } name ? name : DefaultTheme;
            apps.Add(new JObject
            {
                ["uuid"] = StoreQuery.StringAt(app, "uuid"),
                ["name"] = StoreQuery.StringAt(app, "name"),
                ["src"] = Main.cdnBaseUrl + "/resources/themes/" + theme + "/thumb.jpg",
            });
        }
        List = apps;
        return apps;
    }

    /// <summary>The built game document of one of the user's games, or none.</summary>
    public static async Task<JObject?> GetBuiltGameData(string uuid)
    {
        var answer = await StoreQuery.Send(GetBuiltGameDataDocument, new JObject { ["uuid"] = uuid });
        return answer.SelectToken("data.getBuiltGameData") as JObject;
    }
}
