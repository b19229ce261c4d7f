using Newtonsoft.Json.Linq;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>The store in a real window against the seeded development server, driven by real X input.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class StoreWindowTests
{
    // Design pixels (the window is the design's size): the featured row's download button, the demo's menu "Quit".
    private const int DownloadX = 1535;
    private const int FeaturedY = 196;

    [Fact]
    public async Task The_store_downloads_a_game_starts_it_and_is_back_when_the_game_is_left()
    {
        using var server = DevServerProcess.StartSeeded();
        using var folder = new TempFolder();
        var shot = folder.File("store.png");
        using var store = PlayerProcess.Start(
            new[] { "store", "--env", "dev", "--trace", "-", "--data-dir", folder.File("data"), "--seconds", "600", "--screenshot", shot },
            new Dictionary<string, string> { ["TANDREL_DEV_URL"] = server.BaseAddress });

        store.WaitFor(Kind("page"), "the store's first page");
        await Xdo.WaitForWindowAsync(store.Id, "Tandrel Store", DownloadX, FeaturedY);
        // The list's buttons act once it is built: click until the download starts.
        JObject? started = null;
        for (var tries = 0; started == null && tries < 60; tries++)
        {
            await Xdo.RunAsync("mousemove", DownloadX.ToString(), FeaturedY.ToString(), "click", "1");
            started = store.TryWaitFor(Kind("download", "start"), TimeSpan.FromSeconds(1));
        }
        Assert.NotNull(started);
        store.WaitFor(Kind("download", "done"), "the end of the download");
        store.WaitFor(line => Kind("handover")(line) && (string?)line["to"] == "player" && line.Value<bool>("archive"), "the hand-over to the player");
        store.WaitFor(line => Kind("scene")(line) && (string?)line["uuid"] == "title", "the game's first scene");

        // The game's menu, then its Quit: the game leaves and the store comes back.
        JObject? menu = null;
        for (var tries = 0; menu == null && tries < 30; tries++)
        {
            await Xdo.RunAsync("key", "Escape");
            menu = store.TryWaitFor(line => Kind("plugin")(line) && (string?)line["action"] == "open", TimeSpan.FromSeconds(1));
        }
        Assert.NotNull(menu);
        // The menu takes clicks once it is in place.
        JObject? back = null;
        for (var tries = 0; back == null && tries < 30; tries++)
        {
            await Xdo.RunAsync("mousemove", "960", "630", "click", "1");
            back = store.TryWaitFor(line => Kind("handover")(line) && (string?)line["to"] == "store", TimeSpan.FromSeconds(1));
        }
        Assert.NotNull(back);
        store.WaitFor(line => Kind("page")(line) && (string?)line["page"] == "Main", "the store's page again");
        // A moment for the list to be built again before the last frame is kept.
        store.TryWaitFor(_ => false, TimeSpan.FromSeconds(2));
        store.Terminate();
        store.WaitForExit();

        Assert.Equal(0, store.ExitCode);
        Assert.True(File.Exists(shot), store.Errors);
        var kinds = store.Trace.Select(l => (string?)l["kind"]).ToList();
        Assert.True(kinds.IndexOf("handover") < kinds.LastIndexOf("page"));
        // The last frame is the store again: its list with the featured row's download button and the covers drawn.
        using var picture = SkiaSharp.SKBitmap.Decode(shot);
        Assert.True(WindowShot.Near(picture.GetPixel(DownloadX - 80, FeaturedY), new SkiaSharp.SKColor(0x4c, 0x8d, 0xf6)), picture.GetPixel(DownloadX - 80, FeaturedY).ToString());
        Assert.True(WindowShot.Bright(picture, 280, 160, 420, 235) > 200, "the featured cover is not drawn");
    }

    private static Func<JObject, bool> Kind(string kind, string? action = null) =>
        line => (string?)line["kind"] == kind && (action == null || (string?)line["action"] == action);
}
