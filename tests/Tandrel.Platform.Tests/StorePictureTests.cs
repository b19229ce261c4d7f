/*
 * Loads store pictures from the development server of StoreRig through the awaited, callback and
 * direct forms of Request, and checks the size of what comes back. Successful downloads must land
 * in the file that PlayerRequest.CacheFilePath names, so store and player share one cache. Input
 * that cannot be loaded gives the single shared placeholder sprite instead of an exception.
 */
using Platform;
using SkiaSharp;
using Tandrel.Engine.Media.Textures;
using Tandrel.Platform.Tests.Support;
using PlayerRequest = Render.Request.Request;

namespace Tandrel.Platform.Tests;

/// <summary>Store pictures: absolute addresses, the player's cache files, the placeholder.</summary>
public sealed class StorePictureTests : StoreRig
{
    /// <summary>
    /// Writes a real PNG under the server's root and returns its absolute address; the size serves
    /// later to recognise the picture.
    /// </summary>
    private string ServePicture(string path, int width, int height)
    {
        using var texture = Texture2D.Solid(width, height, SKColors.Orange);
        var file = Path.Combine(Host.Server.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, texture.EncodePng());
        return Host.Server.BaseAddress + "/" + path;
    }

    private static void WaitForFile(string path)
    {
        // Waits at most 500 x 10 ms, about five seconds, and returns quietly on a timeout, so the
        // caller's next step has to show whether the file exists.
        for (var i = 0; i < 500 && !File.Exists(path); i++)
            Thread.Sleep(10);
    }

    [Fact]
    public async Task A_downloaded_picture_is_cached_where_the_player_would_find_it()
    {
        var url = ServePicture("store/g/cover.png", 4, 3);

        var sprite = await Request.LoadSpriteAsync(url);
        var cacheFile = PlayerRequest.CacheFilePath(url);
        WaitForFile(cacheFile);
        // With the server's copy gone, the second load cannot be a new download.
        File.Delete(Path.Combine(Host.Server.Root, "store/g/cover.png"));
        var again = await Request.LoadSpriteAsync(url);

        Assert.Equal((4f, 3f), (sprite.Width, sprite.Height));
        Assert.StartsWith("http-__127.0.0.1-", Path.GetFileName(cacheFile));
        Assert.Equal((4f, 3f), (again.Width, again.Height));
    }

    [Fact]
    public async Task A_damaged_cache_file_is_fetched_again()
    {
        var url = ServePicture("store/g/cover.png", 4, 3);
        File.WriteAllText(PlayerRequest.CacheFilePath(url), "not a picture");

        var sprite = await Request.LoadSpriteAsync(url);

        Assert.Equal((4f, 3f), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void The_callback_form_delivers_the_download_and_caches_it()
    {
        var url = ServePicture("logo.png", 2, 5);
        Sprite? delivered = null;

        OnMainLoop(async () =>
        {
            Request.LoadSpriteCallback(url, s => delivered = s);
            // Delay gives control back to the loop between checks; a blocking wait here would stop
            // the frames.
            while (delivered == null)
                await Tandrel.Engine.Loop.MainLoop.Current.Delay(10);
            return delivered;
        });
        WaitForFile(PlayerRequest.CacheFilePath(url));

        Assert.Equal((2f, 5f), (delivered!.Width, delivered.Height));
        Assert.True(File.Exists(PlayerRequest.CacheFilePath(url)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("http://127.0.0.1:1/${cover}")]
    [InlineData("store/g/cover.png")]
    public async Task No_address_a_template_or_a_bare_path_gives_the_placeholder(string? url)
    {
        // The file exists on the server, so the bare path is refused for its form and not because
        // the picture is missing.
        ServePicture("store/g/cover.png", 4, 3);
        Sprite? delivered = null;
        Request.LoadSpriteCallback(url, s => delivered = s);

        Assert.Same(Request.GetEmptySprite(), await Request.LoadSpriteAsync(url));
        Assert.Same(Request.GetEmptySprite(), delivered);
        Assert.Same(Request.GetEmptySprite(), Request.LoadSprite(url));
    }

    [Fact]
    public async Task A_missing_picture_gives_the_placeholder_and_caches_nothing()
    {
        var url = Host.Server.BaseAddress + "/none.png";

        Assert.Same(Request.GetEmptySprite(), await Request.LoadSpriteAsync(url));

        Assert.False(File.Exists(PlayerRequest.CacheFilePath(url)));
        // "Error" is the log level, which StoreRig puts in front of each recorded message.
        Assert.Contains("Error HTTP/1.1 404 Not Found, URL:" + url, Lines());
    }
}
