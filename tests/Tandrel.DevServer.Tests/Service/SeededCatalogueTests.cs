/*
 * Seeds the catalogue into a live content server, asks its GraphQL service for documents and then
 * fetches the paths those answers name, so a wrong address fails as surely as a wrong field. xunit
 * builds a new instance of the class for each test, and InitializeAsync starts the host before it
 * seeds, because seeding needs the running server. Two tests seed again: one into a database of
 * its own with no files to find, the other over the host's existing data after breaking a
 * document. MediaOf supplies the relative urls that the media checks request.
 */
using System.IO.Compression;
using System.IO.Hashing;
using Newtonsoft.Json.Linq;
using Render.Models;
using SkiaSharp;
using Tandrel.DevServer.Service;
using Tandrel.DevServer.Tests.Support;

namespace Tandrel.DevServer.Tests.Service;

/// <summary>The "--seed" catalogue as the store reads it: the documents it sends and the paths it builds from the answers.</summary>
public sealed class SeededCatalogueTests : IAsyncLifetime
{
    /// <summary>
    /// Each variable is declared nullable, so a test sends just the filters it needs, here type
    /// alone.
    /// </summary>
    private const string FindStore =
        "query ( $id: [UInt!] $user_uuid: [UUID!] $search_type: String $status: String $tag_id: [UInt] $type: [UInt!] $release_type: [UInt!] $categories: [String!] $labels: [String!] $q: PaginationInput ) { findStore( id: $id user_uuid: $user_uuid search_type: $search_type status: $status tag_id: $tag_id type: $type release_type: $release_type categories: $categories labels: $labels q: $q ) { list { id uid uuid user_id author_id type release_type default_lang categories support_platform game_pack start_preview_at submitted_at released_at created_at updated_at store_info { id uuid store_id language name brief introduction labels data created_at updated_at } store_price { id uuid store_id country tandcent created_at updated_at } user { uuid social profile metadata } author { uuid social profile metadata } tags { id name scope scope_id category created_at updated_at } } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }";

    /// <summary>
    /// The os variable is required while id may be left out. The field has no selection set, so the
    /// answer carries whole JSON objects, from which the tests pick url, crc and hash.
    /// </summary>
    private const string FindArchive = "query ( $id: [UInt!] $os: String! ) { findStoreAssetBundleUrl( id: $id os: $os ) }";

    private const string FindApp =
        "query ( $isDeleted: Boolean $user_uuid: UUID $uuid: [UUID] $name: String $q: PaginationInput ) { findApp( isDeleted: $isDeleted user_uuid: $user_uuid uuid: $uuid name: $name q: $q ) { list { uuid name name_lang template theme plugins default_lang meta variable created_at updated_at deleted_at } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }";

    /// <summary>
    /// The seeded folder lies beneath the host's own content folder, which starts empty; a file a
    /// test writes into ContentFolder therefore hides the catalogue's file at the same path.
    /// </summary>
    private readonly ServiceHost _host = new(DemoSeed.DefaultFolder);
    private readonly List<string> _warnings = new();

    /// <summary>
    /// Read at each use, since the host has no server until InitializeAsync has run. Callers join
    /// paths to it with a slash.
    /// </summary>
    private string Cdn => _host.Server.BaseAddress;

    public async Task InitializeAsync()
    {
        await _host.InitializeAsync();
        // The sign-in test must send this same password. Warnings are kept rather than thrown, and
        // the store listing test asserts that there are none.
        DemoSeed.Seed(_host.Server, "demo-pass", _warnings.Add);
    }

    public Task DisposeAsync() => _host.DisposeAsync();

    [Fact]
    public async Task The_store_lists_both_games_with_their_served_covers_and_online_play_documents_whose_media_are_served()
    {
        var (_, answer) = await _host.PostAsync(FindStore, new { type = new[] { 1 } });
        var list = (JArray)answer.SelectToken("data.findStore.list")!;

        Assert.Empty(_warnings);
        // The comparison is ordered, so the sequence of the list is checked along with the names;
        // the ids below must come as 1, then 2.
        Assert.Equal(new[] { "The Lantern Keeper", "The Tide Pool" }, list.Select(e => (string?)e.SelectToken("store_info[0].name")));
        Assert.Equal(new[] { 1L, 2L }, list.Select(e => (long)e["id"]!));
        foreach (var entry in list)
        {
            var uuid = (string)entry["uuid"]!;
            // Decoding proves that the bytes are an image, not just that something was served; a
            // failed request already throws in GetByteArrayAsync.
            using (var cover = SKBitmap.Decode(await _host.Client.GetByteArrayAsync(Cdn + "/" + (string)entry.SelectToken("store_info[0].data.cover")!)))
                Assert.Equal((256, 144), (cover.Width, cover.Height));

            // Online play: the document at the game pack's web folder, its media under the resource base the store hands the player.
            var document = JObject.Parse(await _host.Client.GetStringAsync(Cdn + "/" + (string)entry.SelectToken("game_pack.official_app.web")! + "/game.json"));
            // Built from the entry's uuid, whereas the document's address came from the answer's
            // game_pack: the two must lead to the same game's files.
            var resourceBase = Cdn + "/store/" + uuid + "/official_app/web";
            // MediaOf leaves out skeletons, urls that start with "$" and repeats, so each
            // remaining url is requested once. The check below keeps the loop from passing on an
            // empty list.
            var media = MediaOf(document);
            Assert.NotEmpty(media);
            foreach (var url in media)
                Assert.True((await _host.Client.GetAsync(resourceBase + "/" + url)).IsSuccessStatusCode, resourceBase + "/" + url);
        }
    }

    [Theory]
    [InlineData(1, "windows")]
    [InlineData(1, "mac")]
    [InlineData(2, "windows")]
    [InlineData(2, "mac")]
    public async Task Each_games_archive_for_each_desktop_platform_is_served_with_bytes_that_match_its_crc(long id, string os)
    {
        var (_, answer) = await _host.PostAsync(FindArchive, new { id = new[] { id }, os });
        var address = answer.SelectToken("data.findStoreAssetBundleUrl[0].official_app")!;

        // The url is fetched just as the answer gives it, without Cdn in front, so it has to be
        // absolute.
        var bytes = await _host.Client.GetByteArrayAsync((string)address["url"]!);

        Assert.StartsWith(Cdn + "/store/", (string)address["url"]!);
        // The checksum travels as decimal text, not hexadecimal: a CRC of 0xFF would have to read
        // "255". The hash is checked for its form alone, 32 lowercase hexadecimal digits.
        Assert.Equal(Crc32.HashToUInt32(bytes).ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)address["crc"]);
        Assert.Matches("^[0-9a-f]{32}$", (string)address["hash"]!);
        using var archive = new ZipArchive(new MemoryStream(bytes));
        // GetEntry returns null for a name that is not in the archive, so the document must sit at
        // exactly this path.
        Assert.NotNull(archive.GetEntry("Assets/AssetBundleResources/game.json"));
    }

    [Fact]
    public async Task A_platform_without_archives_gets_an_empty_list()
    {
        // Both ids have archives for the desktop platforms, so the platform alone accounts for the
        // empty list. The field must still be an array, as a missing one fails the assertion too.
        var (_, answer) = await _host.PostAsync(FindArchive, new { id = new[] { 1, 2 }, os = "ios" });

        Assert.Empty((JArray)answer.SelectToken("data.findStoreAssetBundleUrl")!);
    }

    [Fact]
    public async Task The_featured_archive_is_served_with_the_crc_the_players_build_wrote_for_it_and_a_logo_beside_it()
    {
        // ServedPath is joined without a slash and so has to begin with one.
        var bytes = await _host.Client.GetByteArrayAsync(Cdn + FeaturedArchive.ServedPath);
        using var logo = await _host.Client.GetAsync(Cdn + "/logo.png");

        // Rules out a recorded checksum of zero before the served bytes are compared with it.
        Assert.NotEqual(0u, FeaturedArchive.ReadCrc(DemoSeed.DefaultFolder));
        Assert.Equal(FeaturedArchive.ReadCrc(DemoSeed.DefaultFolder), Crc32.HashToUInt32(bytes));
        Assert.Equal("image/png", logo.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task The_demo_users_authored_games_show_their_theme_thumbnail_or_the_default_one_and_their_built_documents_find_their_media()
    {
        var (_, signIn) = await _host.PostAsync(ServiceHost.SignInDocument, new { email = DemoSeed.DemoEmail, password = "demo-pass", lang = "en" });
        var token = (string)signIn.SelectToken("data.firebaseLogin.token")!;

        // Newest first, which puts The Tide Pool ahead of The Lantern Keeper, the reverse of the
        // store list. The token ties the request to the demo user.
        var (_, apps) = await _host.PostAsync(FindApp, new { q = new { orderField = "created_at-desc" } }, token);
        var list = (JArray)apps.SelectToken("data.findApp.list")!;

        Assert.Equal(new (string?, string?)[] { ("The Tide Pool", null), ("The Lantern Keeper", "lantern") }, list.Select(a => ((string?)a["name"], (string?)a["theme"])));
        // The Tide Pool has no theme, so its picture is looked up at
        // /resources/themes/default/thumb.jpg; The Lantern Keeper's is at
        // /resources/themes/lantern/thumb.jpg.
        foreach (var app in list)
        {
            // The store's rule for an app's picture.
            var thumb = await _host.Client.GetAsync(Cdn + "/resources/themes/" + ((string?)app["theme"] ?? "default") + "/thumb.jpg");
            Assert.Equal("image/jpeg", thumb.Content.Headers.ContentType?.MediaType);

            var (_, built) = await _host.PostAsync("query ($uuid: UUID!) { getBuiltGameData(uuid: $uuid) }", new { uuid = (string)app["uuid"]! }, token);
            var document = (JObject)built.SelectToken("data.getBuiltGameData")!;
            Assert.Equal((string?)app["name"], (string?)document.SelectToken("app.name"));
            // Played from "My" with the content server's root as the resource base.
            foreach (var url in MediaOf(document))
                Assert.True((await _host.Client.GetAsync(Cdn + "/" + url)).IsSuccessStatusCode, url);
        }
    }

    [Fact]
    public async Task A_file_in_the_content_folder_is_served_instead_of_the_catalogues()
    {
        // Written after the server has started, so the file must be found at request time. The
        // catalogue has a logo.png of its own, which this one has to win over.
        await File.WriteAllTextAsync(Path.Combine(_host.ContentFolder, "logo.png"), "mine");

        Assert.Equal("mine", await _host.Client.GetStringAsync(Cdn + "/logo.png"));
    }

    [Fact]
    public void Seeding_without_the_catalogues_files_names_each_missing_file_and_advertises_no_archive_not_even_an_earlier_one()
    {
        using var empty = new TempFolder();
        var database = new ServiceDatabase(empty.Path);
        // Separate from the field, which belongs to the seeding done in InitializeAsync.
        var warnings = new List<string>();
        // An address an earlier seed left, for a platform this one does not serve.
        database.PutBundleUrl("store", "1", "android", new JObject { ["official_app"] = new JObject { ["url"] = "/games/demo/android.ab" } });

        // The file lookup answers null for each path, so seeding finds no archive and must report
        // that through the warnings instead of failing.
        DemoSeed.Seed(database, "demo-pass", new SeedFiles("http://127.0.0.1:1", _ => null), warnings.Add);

        Assert.Contains(warnings, w => w.Contains("/duskwren.ab") && w.Contains("dotnet build"));
        Assert.Contains(warnings, w => w.Contains($"/store/{DemoSeed.TidePoolStoreUuid}/official_app/game.ab"));
        Assert.Empty(database.BundleUrls("store", new[] { "1", "2" }, "windows"));
        // The android address stored above must be gone: seeding clears old addresses as well as
        // adding none.
        Assert.Empty(database.BundleUrls("store", new[] { "1" }, "android"));
        // Missing archives do not keep the two store entries from being written.
        Assert.Equal(2, database.Stores(null, null).Count);
        // Pooled connections can hold the database file open, so they are released before the
        // temporary folder is deleted at the end of the method.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void A_broken_online_play_document_is_named_and_leaves_its_authored_game_without_a_built_document()
    {
        var path = Path.Combine(_host.ContentFolder, "store", DemoSeed.TidePoolStoreUuid, "official_app", "web", "game.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The array and the object are never closed, so the text does not parse as JSON.
        File.WriteAllText(path, "{ \"scenes\": [");
        var warnings = new List<string>();

        // The host was already seeded with good documents for both games, so this second run must
        // also remove the built document the first one left for the broken game.
        DemoSeed.Seed(_host.Server, "demo-pass", warnings.Add);

        var user = _host.Database.FindUserByEmail(DemoSeed.DemoEmail)!;
        Assert.Contains(warnings, w => w.Contains(path) && w.Contains("not a game document"));
        Assert.Null(_host.Database.BuiltGameData(DemoSeed.TidePoolAppUuid, user.Uuid));
        // The other game keeps its document: one broken file does not stop the rest of the
        // seeding.
        Assert.NotNull(_host.Database.BuiltGameData(DemoSeed.AppUuid, user.Uuid));
    }

    /// <summary>The relative media a document names (skeletons name materials, which come from archives only).</summary>
    private static List<string> MediaOf(JObject document) =>
        document.Descendants().OfType<JProperty>()
            .Where(p => p.Name == "url" && p.Value.Type == JTokenType.String && (string?)p.Parent!["type"] != "skeleton")
            .Select(p => (string)p.Value!)
            .Where(u => !u.StartsWith('$'))
            .Distinct().ToList();
}
