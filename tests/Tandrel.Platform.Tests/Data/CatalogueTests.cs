/*
 * Runs the store's catalogue calls against a development service whose database each test fills
 * first through Host.Database. Store, PlatformApp and Apps each load a list, and the tests check
 * that the returned list is also the one kept in List. Store and Apps hand that same object to
 * their Updated listeners too. Lookups that find no archive address give an empty object and raise
 * no notice, while a failed load gives an empty list after one.
 */
using Newtonsoft.Json.Linq;
using Platform.Data;
using Platform.Store;
using Tandrel.Platform.Tests.Support;

namespace Tandrel.Platform.Tests.Data;

/// <summary>The store's catalogue queries, sent exactly as written, against the development service.</summary>
public sealed class CatalogueTests : StoreRig
{
    /// <summary>
    /// The type inside the document is 1 for every entry. What decides whether an entry is offered
    /// is the type passed to PutStore beside it.
    /// </summary>
    private static JObject StoreEntry(long id, string uuid, string name) => new()
    {
        ["id"] = id,
        ["uuid"] = uuid,
        ["type"] = 1,
        ["store_info"] = new JArray(new JObject { ["name"] = name, ["data"] = new JObject { ["cover"] = "store/" + uuid + "/cover.png" } }),
        ["game_pack"] = new JObject { ["official_app"] = new JObject { ["web"] = "store/" + uuid + "/official_app/web" } },
    };

    [Fact]
    public async Task Store_load_keeps_the_entries_and_tells_its_listeners()
    {
        Host.Database.PutStore(1, 1, StoreEntry(1, "11111111-1111-1111-1111-111111111111", "First"));
        Host.Database.PutStore(2, 1, StoreEntry(2, "22222222-2222-2222-2222-222222222222", "Second"));
        // Stored under type 2, while Store.Load asks for type 1, so this entry must be missing
        // from the list.
        Host.Database.PutStore(3, 2, StoreEntry(3, "33333333-3333-3333-3333-333333333333", "Not offered"));
        var heard = new List<JArray>();
        Store.Updated += heard.Add;

        var list = await Store.Load();

        Assert.Equal(new[] { "First", "Second" }, list.Select(e => (string?)e.SelectToken("store_info[0].name")));
        Assert.Equal(1L, (long)list[0]["id"]!);
        Assert.Equal("store/11111111-1111-1111-1111-111111111111/official_app/web", (string?)list[0].SelectToken("game_pack.official_app.web"));
        Assert.Same(list, Store.List);
        Assert.Same(list, Assert.Single(heard));
        Assert.Empty(Notices);
    }

    [Fact]
    public async Task A_failed_store_load_leaves_an_empty_list_after_the_notice()
    {
        // Points the store at a local port where nothing is expected to listen. No HTTP answer
        // arrives, which is why the notice carries code 0 instead of a status.
        Main.config = Main.AddressesUnder("http://127.0.0.1:1");

        var list = await Store.Load();

        Assert.Empty(list);
        Assert.Equal(0, (int)Notices[^1].Notice.SelectToken("payload.code")!);
    }

    [Fact]
    public async Task The_archive_address_is_the_first_one_for_this_platform_and_an_empty_object_when_there_is_none()
    {
        var address = new JObject { ["official_app"] = new JObject { ["url"] = "http://x/a.ab", ["hash"] = "1.0.0", ["crc"] = "42" } };
        Host.Database.PutBundleUrl("store", "7", Os.Name, address);
        // Entry 8 has an address for android only, so asking for it without naming a platform
        // finds nothing. This relies on the tests running on another system.
        Host.Database.PutBundleUrl("store", "8", "android", address);

        var found = await Store.GetAbUrlAsync(7);
        var otherPlatform = await Store.GetAbUrlAsync(8);
        var named = await Store.GetAbUrlAsync(8, "android");
        JObject? delivered = null;
        Store.GetAbUrlCallback(7, null, a => delivered = a);
        // The callback form is not awaited here, so the test polls for the result, for at least
        // 500 × 10 ms = 5 seconds before giving up. If nothing came, the comparison below fails.
        for (var i = 0; i < 500 && delivered == null; i++)
            await Task.Delay(10);

        Assert.True(JToken.DeepEquals(address, found));
        Assert.Empty(otherPlatform);
        Assert.True(JToken.DeepEquals(address, named));
        Assert.True(JToken.DeepEquals(address, delivered));
        Assert.Empty(Notices);
    }

    [Fact]
    public async Task Platform_apps_load_and_their_archive_address_is_found_by_uuid()
    {
        const string uuid = "44444444-4444-4444-4444-444444444444";
        Host.Database.PutPlatformApp(1, uuid, 1, new JObject { ["id"] = 1, ["uuid"] = uuid, ["gameJsonPath"] = "p/game.json" });
        // Belongs to platform 2, while PlatformApp.Load asks for platform 1, so the list must hold
        // just the first app.
        Host.Database.PutPlatformApp(2, "55555555-5555-5555-5555-555555555555", 2, new JObject { ["id"] = 2 });
        var address = new JObject { ["official_app"] = new JObject { ["url"] = "http://x/p.ab" } };
        Host.Database.PutBundleUrl("platform", uuid, Os.Name, address);
        JObject? delivered = null;

        var list = await PlatformApp.Load();
        var found = await PlatformApp.GetAbUrl(uuid, null, a => delivered = a);
        var none = await PlatformApp.GetAbUrl("66666666-6666-6666-6666-666666666666");

        Assert.Equal(uuid, (string?)Assert.Single(list)["uuid"]);
        Assert.Same(list, PlatformApp.List);
        Assert.True(JToken.DeepEquals(address, found));
        // The callback gets the very object that the awaited call returns, not an equal copy.
        Assert.Same(found, delivered);
        Assert.Empty(none);
        Assert.Empty(Notices);
    }

    [Fact]
    public async Task The_users_apps_carry_their_theme_thumbnail_and_a_missing_theme_is_the_default()
    {
        // Signing in comes first because the apps are stored under the user's uuid, which is
        // looked up on the next line.
        await SignedIn("ana@example.com");
        var user = Host.Database.FindUserByEmail("ana@example.com")!;
        // This app has neither a theme nor built game data. Its thumbnail falls back to the
        // default theme, and GetBuiltGameData gives null for it.
        Host.Database.PutApp("77777777-7777-7777-7777-777777777777", user.Uuid, new JObject { ["uuid"] = "77777777-7777-7777-7777-777777777777", ["name"] = "Plain" }, null);
        Host.Database.PutApp("88888888-8888-8888-8888-888888888888", user.Uuid,
            new JObject { ["uuid"] = "88888888-8888-8888-8888-888888888888", ["name"] = "Night", ["theme"] = "night" }, new JObject { ["app"] = new JObject() });
        var cdn = Main.cdnBaseUrl;
        var heard = new List<JArray>();
        Apps.Updated += heard.Add;

        var apps = await Apps.Load();

        var byName = apps.ToDictionary(a => (string)a["name"]!, a => (string)a["src"]!);
        Assert.Equal(cdn + "/resources/themes/default/thumb.jpg", byName["Plain"]);
        Assert.Equal(cdn + "/resources/themes/night/thumb.jpg", byName["Night"]);
        // Load reshapes each app to exactly these three properties in this order. The theme itself
        // is dropped once src has been built from it.
        Assert.All(apps, a => Assert.Equal(new[] { "uuid", "name", "src" }, ((JObject)a).Properties().Select(p => p.Name)));
        Assert.Same(apps, Apps.List);
        Assert.Same(apps, Assert.Single(heard));
        Assert.True(JToken.DeepEquals(new JObject { ["app"] = new JObject() }, await Apps.GetBuiltGameData("88888888-8888-8888-8888-888888888888")));
        Assert.Null(await Apps.GetBuiltGameData("77777777-7777-7777-7777-777777777777"));
    }

    [Fact]
    public async Task Game_documents_are_fetched_as_plain_json()
    {
        // The server's root answers for the cdn address, so the folders under it must match the
        // path in the url below.
        var file = Path.Combine(Host.Server.Root, "store", "g", "official_app", "web", "game.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"app\":{\"name\":\"g\"}}");
        var url = Main.cdnBaseUrl + "/store/g/official_app/web/game.json";

        Assert.Equal("g", (string?)(await Store.GetGameJson(url))?.SelectToken("app.name"));
        Assert.Equal("g", (string?)(await PlatformApp.GetGameJson(url))?.SelectToken("app.name"));
    }
}
