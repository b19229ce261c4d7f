using Newtonsoft.Json.Linq;
using Platform.Store;

namespace Platform.Data;

/// <summary>The platform catalogue: its entries and the archive addresses of an entry.</summary>
public static class PlatformApp
{
    public const string FindPlatformAppDocument =
        "query ( $uuid: [UUID] $platform_id: UInt! $search_type: String $status: String $tag_id: [UInt] $type: [String!] $q: PaginationInput ) { findPlatformApp( uuid: $uuid platform_id: $platform_id search_type: $search_type status: $status tag_id: $tag_id type: $type q: $q ) { list { id uuid platform_id app_id user_id default_lang type meta gameJsonPath created_at updated_at platform_app_lang { id uuid platform_app_id language name brief introduction cover screenshots labels created_at updated_at } user { uuid profile metadata social } tags { id name scope scope_id category created_at updated_at } } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }";

    public const string FindPlatformAppAbUrlDocument = "query ($uuid: [UUID], $os: String!) { findPlatformAppAbUrl(uuid: $uuid, os: $os) }";

    /// <summary>The last list; setting it raises <see cref="Updated"/>.</summary>
    public static JArray List { get => StoreState.Current.PlatformApps.Value; set => StoreState.Current.PlatformApps.Set(value); }

    public static event Action<JArray>? Updated
    {
        add => StoreState.Current.PlatformApps.Listeners.Add(value);
        remove => StoreState.Current.PlatformApps.Listeners.Remove(value);
    }

    /// <summary>Fetches the catalogue of platform 1; an empty list after a failure.</summary>
    public static async Task<JArray> Load()
    {
        var answer = await StoreQuery.Send(FindPlatformAppDocument, new JObject { ["platform_id"] = 1 });
        var list = new JArray(StoreQuery.ArrayAt(answer, "data.findPlatformApp.list").Select(entry => entry.DeepClone()));
        List = list;
        return list;
    }

    /// <summary>
    /// The archive address of an entry for a platform (this one's when none is named): the first
    /// element the service returns, an empty object when it returns none. Also handed to the callback.
    /// </summary>
    public static async Task<JObject> GetAbUrl(string uuid, string? os = null, Action<JObject>? callback = null)
    {
        var answer = await StoreQuery.Send(FindPlatformAppAbUrlDocument, new JObject { ["uuid"] = uuid, ["os"] = os ?? Os.Name });
        var address = StoreQuery.ArrayAt(answer, "data.findPlatformAppAbUrl").FirstOrDefault() as JObject ?? new JObject();
        callback?.Invoke(address);
        return address;
    }

    /// <summary>A game document by its address (see <see cref="Request.GetJson"/>).</summary>
    public static Task<JToken?> GetGameJson(string path) => Request.GetJson(path);
}
