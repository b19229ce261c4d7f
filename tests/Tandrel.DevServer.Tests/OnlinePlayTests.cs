/*
 * Plays a two-scene game against a local content server, with no archive involved. InitializeAsync
 * puts the game document and its one picture into the served folder. The test downloads the
 * document, hands it to RenderScene.Init with the server's base address, starts the scene and
 * turns the loop until the picture appears in the data folder. Session state, base address and
 * logged errors are checked only after that wait.
 */
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tandrel.Cli.Tests.Support;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Media.Textures;
using Tandrel.Host;
using GameApp = Render.App.App;

namespace Tandrel.DevServer.Tests;

/// <summary>The store's online play: the player gets a game's document and its content address, and no archive.</summary>
public sealed class OnlinePlayTests : IAsyncLifetime
{
    /// <summary>
    /// The picture's url starts at the server root and names no host, so it can be found only
    /// through the base address given to Init.
    /// </summary>
    private const string Document = """
        {
          "app": { "uuid": "online-story", "name": "Online", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "name": "Opening", "type": "default", "seq": 0,
              "elements": [ { "_cid": "bg", "type": "bg", "url": "/img/pic.png", "style": { "left": "0", "top": "0", "width": "1920", "height": "1080" } } ] },
            { "uuid": "s2", "name": "Ending", "type": "default", "seq": 1 }
          ]
        }
        """;

    private readonly ServedFolder _served = new();

    public async Task InitializeAsync()
    {
        await _served.InitializeAsync();
        _served.Write("games/online/game.json", System.Text.Encoding.UTF8.GetBytes(Document));
        _served.Write("img/pic.png", Texture2D.Solid(6, 4, SKColors.Coral).EncodePng());
    }

    public Task DisposeAsync() => _served.DisposeAsync();

    [Fact]
    public async Task A_handed_over_document_plays_with_its_media_from_the_content_address()
    {
        var baseUrl = _served.Server.BaseAddress;
        var document = JObject.Parse(await _served.Client.GetStringAsync(baseUrl + "/games/online/game.json"));
        using var rig = new StartUpRig();
        RenderScene.Init(rig.State, new JObject { ["width"] = 1920, ["height"] = 1080, ["resourceBaseUrl"] = baseUrl }, document, null, playByPlatform: true);

        rig.Scene.Start();
        // The picture comes over HTTP: the loop turns until it is in the media cache (bounded, for a loaded machine).
        for (var i = 0; i < 1500 && !Directory.EnumerateFiles(rig.Data.Path, "*pic.png").Any(); i++)
        {
            // Each turn sleeps 10 ms to leave the download some time, so 1500 turns wait 15
            // seconds plus the cost of the steps.
            rig.Step();
            Thread.Sleep(10);
        }

        var session = rig.Scene.Session!;
        Assert.True(rig.State.playing);
        Assert.Equal(1, session.ScenesStarted);
        Assert.False(rig.Scene.loading.ActiveInHierarchy);
        using (session.Services.Enter())
            Assert.Equal(baseUrl, GameApp.config.resourceBaseUrl);
        // The loop above ends quietly when its turns run out, so this check is what reports a
        // picture that never came. Its message lists the files present and the errors logged.
        Assert.True(Directory.EnumerateFiles(rig.Data.Path, "*pic.png").Any(), string.Join(",", Directory.EnumerateFiles(rig.Data.Path)) + string.Join(";", rig.Errors));
        Assert.Empty(rig.Errors);
    }
}
