using Newtonsoft.Json.Linq;
using Platform.Store;

namespace Platform.Data;

/// <summary>The games offered in the store and the archive address of each.</summary>
public static class Store
{
    public const string FindStoreDocument =
        "query ( $id: [UInt!] $user_uuid: [UUID!] $search_type: String $status: String $tag_id: [UInt] $type: [UInt!] $release_type: [UInt!] $categories: [String!] $labels: [String!] $q: PaginationInput ) { findStore( id: $id user_uuid: $user_uuid search_type: $search_type status: $status tag_id: $tag_id type: $type release_type: $release_type categories: $categories labels: $labels q: $q ) { list { id uid uuid user_id author_id type release_type default_lang categories support_platform game_pack start_preview_at submitted_at released_at created_at updated_at store_info { id uuid store_id language name brief introduction labels data created_at updated_at } store_price { id uuid store_id country tandcent created_at updated_at } user { uuid social profile metadata } author { uuid social profile metadata } tags { id name scope scope_id category created_at updated_at } } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }";

    public const string FindStoreAssetBundleUrlDocument = "query ( $id: [UInt!] $os: String! ) { findStoreAssetBundleUrl( id: $id os: $os ) }";

    /// <summary>The last list; setting it raises <see cref="Updated"/>.</summary>
    public static JArray List { get => StoreState.Current.Stores.Value; set => StoreState.Current.Stores.Set(value); }

    public static event Action<JArray>? Updated
    {
        add => StoreState.Current.Stores.Listeners.Add(value);
        remove => StoreState.Current.Stores.Listeners.Remove(value);
    }

    /// <summary>Fetches the store's entries of type 1; an empty list after a failure.</summary>
    public static async Task<JArray> Load()
    {
        var answer = await StoreQuery.Send(FindStoreDocument, new JObject { ["type"] = new JArray(1) });
        var list = new JArray(StoreQuery.ArrayAt(answer, "data.findStore.list").Select(entry => entry.DeepClone()));
        List = list;
        return list;
    }

    /// <summary>
    /// The archive address of a store entry for a platform (this one's when none is named): the first
    /// element the service returns, an empty object when it returns none.
    /// </summary>
    public static async Task<JObject> GetAbUrlAsync(long id, string? os = null)
    {
        var answer = await StoreQuery.Send(FindStoreAssetBundleUrlDocument, new JObject { ["id"] = new JArray(id), ["os"] = os ?? Os.Name });
        return StoreQuery.ArrayAt(answer, "data.findStoreAssetBundleUrl").FirstOrDefault() as JObject ?? new JObject();
    }

    /// <summary>
    /// <see cref="GetAbUrlAsync"/> handing its result to the callback (on the main loop when started
    /// there); a failure of the callback is logged, not lost.
    /// </summary>
    public static void GetAbUrlCallback(long id, string? os, Action<JObject> callback)
    {
        _ = Deliver();

        async Task Deliver()
        {
            try
            {
                callback(await GetAbUrlAsync(id, os));
            }
            catch (Exception e)
            {
                Tandrel.Engine.Logging.Log.Error("Archive address of store entry " + id + ": " + e);
            }
        }
    }

    /// <summary>A game document by its address (see <see cref="Request.GetJson"/>).</summary>
    public static Task<JToken?> GetGameJson(string path) => Request.GetJson(path);
}
