/*
 * Starts a session whose only element is an animation with its sheet on the content server, and
 * shows that playback begins once the download is done. The test points the data folder and the
 * loader at this test's folders, starts the session, confirms that no sprites exist yet, then
 * steps the headless backend until the animation plays.
 */
using Render.App;
using Render.Components.Elements;
using Render.Structs.Game;
using Render.Structs.Reading;
using SkiaSharp;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using Loader = Render.Request.Request;

namespace Tandrel.DevServer.Tests;

/// <summary>A game without an archive whose frame animation comes from the content server.</summary>
public sealed class RemoteAnimationTests : IAsyncLifetime
{
    /// <summary>
    /// Frames a and b are 10 by 10 at x 0 and x 10, so together they cover the served 20 by 10
    /// sheet exactly.
    /// </summary>
    private const string Game = """
        { "app": { "uuid": "g", "default_lang": "en" }, "scenes": [ { "uuid": "s1", "type": "stay", "seq": 0, "elements": [
          { "_cid": "m", "type": "animation", "url": "/anim/walk.png",
            "config": { "frames": { "a": { "frame": { "x": 0, "y": 0, "w": 10, "h": 10 } }, "b": { "frame": { "x": 10, "y": 0, "w": 10, "h": 10 } } } } } ] } ] }
        """;

    private readonly ServedFolder _served = new();
    private readonly TempFolder _data = new();

    public async Task InitializeAsync()
    {
        await _served.InitializeAsync();
        _served.Write("anim/walk.png", Texture2D.Solid(20, 10, SKColors.Coral).EncodePng());
    }

    public async Task DisposeAsync()
    {
        // With no context set, the await below can resume without the main loop, which nobody
        // turns any more.
        SynchronizationContext.SetSynchronizationContext(null);
        _data.Dispose();
        await _served.DisposeAsync();
    }

    [Fact]
    public void An_autoplaying_animation_whose_sheet_is_still_downloading_starts_when_the_sheet_arrives()
    {
        var loop = new MainLoop();
        loop.Install();
        using var ui = new UiSystem(loop) { BuildDrawLists = false };
        using var session = new PlayerSession(loop, ui, DocumentReader.Read<Root>(new StringReader(Game), "game.json"));
        DataFolder.Use(_data.Path);
        Loader.resourceBaseUrl = _served.Server.BaseAddress;
        var backend = new HeadlessBackend(loop, 30);
        session.Start();
        var animation = (GeAnimation)session.App.currentGeScene!.Elements.GetElement("m")!;
        // Null sprites straight after the start show that the sheet is still on its way, which is
        // the case under test.
        Assert.Null(animation.sprites);

        for (var i = 0; i < 3000 && !animation.animPlaying; i++)
        {
            backend.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(2, animation._frameCount);
        Assert.True(animation._isPlaying);
        Assert.True(animation.animPlaying);
        // The object takes the size of one frame, 10 by 10, and not that of the 20 by 10 sheet.
        Assert.Equal(new System.Numerics.Vector2(10, 10), animation.GetGameObject()!.SizeDelta);
    }
}
