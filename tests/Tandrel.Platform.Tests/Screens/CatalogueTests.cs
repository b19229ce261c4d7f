/*
 * Seeds the development server with one archive, one document and four catalogue entries, then
 * works the Main list through its buttons. Three entries share the same archive and differ only in
 * the platform or checksum they declare; the fourth points at a folder that does not exist. Each
 * test starts the store after the seeding, usually waits in Answered until the rows know their
 * archives, then acts and steps frames until a result appears. Results are read from HandedOver,
 * the message popup and the scene's own state.
 */
using System.IO.Compression;
using System.Text;
using Newtonsoft.Json.Linq;
using Platform;
using Tandrel.Engine.Assets;
using Tandrel.Platform.Tests.Support;

namespace Tandrel.Platform.Tests.Screens;

/// <summary>
/// The Main list against a catalogue of the development service: a game with an archive for this
/// platform, one that only plays online here, one whose archive fails its check and one whose
/// online document is missing.
/// </summary>
public sealed class CatalogueTests : ScreensRig
{
    /// <summary>
    /// The same text goes into the archive and into the online game.json, so both ways of playing
    /// lead to the app "tide-story".
    /// </summary>
    private const string Document = """{ "app": { "uuid": "tide-story", "name": "Tide", "default_lang": "en" }, "scenes": [ { "uuid": "s1", "name": "One", "type": "default", "seq": 0 } ] }""";

    /// <summary>
    /// Looked up by id - 1. In the list the featured game takes row 0, so Item2 is the entry with
    /// id 2 and has Uuids[1].
    /// </summary>
    private static readonly string[] Uuids =
    {
        "11111111-1111-4111-8111-111111111111",
        "22222222-2222-4222-8222-222222222222",
        "33333333-3333-4333-8333-333333333333",
        "44444444-4444-4444-8444-444444444444",
    };

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        var archive = Path.Combine(Host.Server.Root, "games", "tide", "tide.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
        // The block form matters: a zip gets its directory only when it is closed, and the
        // checksum below must be taken over the finished file. The writer inside is disposed
        // first, then the archive.
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            using var entry = new StreamWriter(zip.CreateEntry("Assets/AssetBundleResources/game.json").Open(), Encoding.UTF8);
            entry.Write(Document);
        }
        File.WriteAllText(Path.Combine(Host.Server.Root, "games", "tide", "game.json"), Document);
        var crc = ArchiveCache.Crc32Of(archive).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The first entry declares this platform and the true checksum. The second names the other
        // platform, so no archive is found here. The third has the good file but the checksum
        // 12345, and the fourth has neither an archive nor a folder for its document.
        Entry(1, "With an archive", "games/tide", new JObject { ["url"] = "/games/tide/tide.ab", ["hash"] = "1.0.0", ["crc"] = crc }, PlatformScene.OS);
        Entry(2, "Online only here", "games/tide", new JObject { ["url"] = "/games/tide/tide.ab", ["hash"] = "1.0.0", ["crc"] = crc }, PlatformScene.OS == "ios" ? "android" : "ios");
        Entry(3, "Damaged archive", "games/tide", new JObject { ["url"] = "/games/tide/tide.ab", ["hash"] = "1.0.0", ["crc"] = "12345" }, PlatformScene.OS);
        Entry(4, "Missing document", "games/none", null, null);
    }

    /// <summary>
    /// Writes one store game and, only if both archive and os are given, its archive address for
    /// that platform. The id must be 1 to 4, because it also picks the uuid.
    /// </summary>
    private void Entry(long id, string name, string web, JObject? archive, string? os)
    {
        Host.Database.PutStore(id, 1, new JObject
        {
            ["id"] = id,
            ["uuid"] = Uuids[id - 1],
            ["type"] = 1,
            ["game_pack"] = new JObject { ["official_app"] = new JObject { ["web"] = web } },
            ["store_info"] = new JArray(new JObject { ["name"] = name, ["data"] = new JObject { ["cover"] = "/covers/" + id + ".png" } }),
        });
        if (archive != null && os != null)
            Host.Database.PutBundleUrl("store", id.ToString(System.Globalization.CultureInfo.InvariantCulture), os, new JObject { ["official_app"] = archive });
    }

    /// <summary>
    /// Steps frames until each row has its answer about an archive, including the rows for which
    /// the answer is that there is none. Before that the state of a download button is not settled.
    /// </summary>
    private void Answered() => Assert.True(StepUntil(() => Scene.Main!.Downloads.All(d => d.Answered)), "an archive address never came");

    [Fact]
    public void The_list_shows_the_featured_game_then_every_store_game_100_units_apart()
    {
        StartStore();
        Answered();

        var rows = Scene.Main!.Items;
        Assert.Equal(new[] { PlatformScene.FeaturedTitle, "With an archive", "Online only here", "Damaged archive", "Missing document" }, rows.Select(r => r.Title.Text));
        // Row n lies at -100 * n, so the last of the five rows is at -400 and the content must be
        // 500 high to hold it.
        Assert.Equal(new[] { 0f, -100, -200, -300, -400 }, rows.Select(r => r.Node.AnchoredPosition.Y));
        Assert.Equal(500, Ui.Screen.Find("MainCanvas/Body/tbody/Viewport/Content")!.SizeDelta.Y);
        Assert.False(rows[0].OnlinePlayButton!.Interactable);
        // In row order: the damaged archive is still offered, because its checksum is compared
        // only once it has been downloaded, while the rows for the other platform and for no
        // archive are switched off.
        Assert.Equal(new[] { true, true, false, true, false }, Scene.Main.Downloads.Select(d => d.Button.Interactable));
    }

    [Fact]
    public void A_game_without_an_archive_here_has_a_disabled_download_and_plays_its_document_online()
    {
        StartStore();
        Answered();

        Tap("MainCanvas/Body/tbody/Viewport/Content/SpawnPoint/Item2/DownloadPlayButton");
        // A few frames give a wrongly started download the chance to show itself before the list
        // is checked for being empty.
        Step(5);
        Assert.Empty(HandedOver);

        Tap("MainCanvas/Body/tbody/Viewport/Content/SpawnPoint/Item2/OnlinePlayButton");

        Assert.True(StepUntil(() => HandedOver.Count > 0), "nothing was handed over");
        var (options, document, archive) = Assert.Single(HandedOver);
        // Online play hands over a document and no archive; a download does the reverse.
        Assert.Null(archive);
        Assert.Equal("tide-story", (string?)document!.SelectToken("app.uuid"));
        // The content address is built from the game's uuid, not from the folder "games/tide"
        // where the files lie.
        Assert.Equal(Host.Server.BaseAddress + "/store/" + Uuids[1] + "/official_app/web", (string?)options["resourceBaseUrl"]);
        Assert.Equal(1920, (int)options["width"]!);
        Assert.True(Scene.HandedOver);
    }

    [Fact]
    public void A_download_hands_the_verified_archive_over_without_a_document()
    {
        var downloads = new List<string>();
        StartStore();
        // The events belong to the scene, so the listener can be added only after StartStore, and
        // it must be there before the tap.
        Scene.Events.Download += (uuid, action, _) => downloads.Add(uuid + " " + action);
        Answered();

        Tap("MainCanvas/Body/tbody/Viewport/Content/SpawnPoint/Item1/DownloadPlayButton");

        Assert.True(StepUntil(() => HandedOver.Count > 0), "nothing was handed over: " + string.Join("; ", Lines().TakeLast(5)));
        var (options, document, archive) = Assert.Single(HandedOver);
        Assert.Null(document);
        Assert.True(archive!.Exists("Assets/AssetBundleResources/game.json"));
        // Only the first and last events are pinned, which leaves room for others in between.
        Assert.Equal(Uuids[0] + " start", downloads[0]);
        Assert.Equal(Uuids[0] + " done", downloads[^1]);
    }

    /// <summary>
    /// Item3 fails after its download, on the checksum; Item4 fails when its game.json is fetched.
    /// Both must end in the popup with the reason.
    /// </summary>
    [Theory]
    [InlineData("Item3/DownloadPlayButton", "failed to load asset bundle (incorrect content, crc mismatch, etc)")]
    [InlineData("Item4/OnlinePlayButton", "HTTP/1.1 404 Not Found")]
    public void A_game_that_cannot_be_had_shows_why_and_the_store_stays(string button, string message)
    {
        StartStore();
        Answered();

        Tap("MainCanvas/Body/tbody/Viewport/Content/SpawnPoint/" + button);

        Assert.True(StepUntil(() => Scene.MessageCanvas.ActiveSelf), "the popup never showed");
        Assert.Equal(message, Scene.Message!.Text);
        // Goes on after the popup has shown, so that a hand-over following the failure would be
        // caught too.
        Step(5);
        Assert.Empty(HandedOver);
        Assert.False(Scene.HandedOver);
        Assert.True(Scene.MainCanvas.ActiveSelf);
    }

    /// <summary>
    /// Leaves the store while a download or an online fetch is under way and checks that the late
    /// result starts nothing in the scene that replaced it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_game_asked_for_in_a_store_scene_that_was_left_starts_in_no_later_one(bool download)
    {
        StartStore();
        Answered();
        var first = Scene;
        var ended = new List<string>();
        first.Events.Download += (_, action, _) => ended.Add(action);
        // A finished task stands in for the online call, since the download case has none of its
        // own.
        var online = Task.FromResult(false);
        if (download)
            first.Main!.Downloads[1].Click();
        else
        {
            // Play is called directly because a tap would not give back the task, which is needed
            // to tell when the work ended.
            online = global::Platform.Containers.Main.Play(first.Main!.stores[1].Value<JObject>()!, global::Platform.Containers.Main.Type, null);
            // On a busy machine the local server can answer before the call returns; then the game was
            // rightly started from the scene still showing, and the case under test did not happen.
            for (var attempt = 0; attempt < 10 && online.IsCompleted; attempt++)
            {
                // A scene that has handed a game over will hand over no other, so each new attempt
                // clears the record and starts a fresh store. After ten attempts the assertion
                // below reports that the case could not be set up.
                foreach (var (_, _, archive) in HandedOver)
                    archive?.Dispose();
                HandedOver.Clear();
                first.Dispose();
                StartStore();
                Answered();
                first = Scene;
                first.Events.Download += (_, action, _) => ended.Add(action);
                online = global::Platform.Containers.Main.Play(first.Main!.stores[1].Value<JObject>()!, global::Platform.Containers.Main.Type, null);
            }
            Assert.False(online.IsCompleted, "the server always answered before the store scene could be left");
        }

        // The first scene goes while its work is pending; from StartStore on, Scene means the
        // second one.
        first.Dispose();
        StartStore();

        // The wait is for the end of the first scene's work, not for a fixed time. A download
        // counts as ended at its second event, the first being its start.
        Assert.True(StepUntil(() => download ? ended.Count > 1 : online.IsCompleted), "the first scene's work never ended");
        Step(5);
        Assert.Empty(HandedOver);
        Assert.False(Scene.HandedOver);
        Assert.True(Scene.MainCanvas.ActiveSelf);
        // The task has already completed here; false means that the call itself reports that no
        // game was started.
        if (!download)
            Assert.False(await online);
    }

    [Fact]
    public void The_covers_of_a_store_scene_that_leaves_are_freed_and_the_placeholder_stays()
    {
        // Only the cover of id 1 is written, 4 by 3 pixels. The other covers are missing on the
        // server, so row 2 has to fall back on the placeholder.
        using (var picture = Tandrel.Engine.Media.Textures.Texture2D.Solid(4, 3, SkiaSharp.SKColors.Orange))
        {
            Directory.CreateDirectory(Path.Combine(Host.Server.Root, "covers"));
            File.WriteAllBytes(Path.Combine(Host.Server.Root, "covers", "1.png"), picture.EncodePng());
        }
        StartStore();
        var rows = Scene.Main!.Items;
        // The width of 4 tells the real cover from a placeholder that may be showing until it
        // arrives.
        Assert.True(StepUntil(() => rows[1].Image.Sprite is { Width: 4 } && rows[2].Image.Sprite != null), "the covers never came");
        var cover = rows[1].Image.Sprite!.Texture;
        var placeholder = Request.GetEmptySprite();
        Assert.Same(placeholder, rows[2].Image.Sprite);

        Scene.Dispose();

        Assert.True(cover.IsDisposed);
        // The placeholder is one shared object, so disposing it along with a scene would break the
        // rows of the next one.
        Assert.False(placeholder.Texture.IsDisposed);
    }
}
