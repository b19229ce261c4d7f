/*
 * Checks the picture loader's callback, awaitable and blocking forms against a local server. The
 * base fixture provides the loop, the served and data folders and the error list, and Serve adds
 * one real picture and one text file named as a picture. LoadByCallback starts a request and Pump
 * turns the loop until a sprite is there. A failed load delivers the shared empty sprite, so
 * waiting for a non-null value ends for failures too.
 */
using System.Text;
using SkiaSharp;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Media.Textures;
using Loader = Render.Request.Request;

namespace Tandrel.DevServer.Tests;

/// <summary>The player's picture loader downloading from the content server on a free port.</summary>
public sealed class RemotePictureTests : RemoteLoaderFixture
{
    protected override void Serve(ServedFolder served)
    {
        served.Write("img/pic.png", Texture2D.Solid(6, 4, SKColors.Coral).EncodePng());
        served.Write("img/not-a-picture.png", Encoding.UTF8.GetBytes("hello"));
    }

    /// <summary>Turns the main loop until the picture arrives (bounded: about thirty seconds, for a loaded machine).</summary>
    private Sprite Pump(Func<Sprite?> delivered)
    {
        PumpUntil(() => delivered() != null, 3000);
        // PumpUntil may stop at its limit with nothing delivered, so the value is asked for again
        // and a null becomes a timeout.
        return delivered() ?? throw new TimeoutException("the picture never arrived");
    }

    private Sprite LoadByCallback(string url, out int deliveredOnThread)
    {
        Loop.Install();
        Sprite? sprite = null;
        var thread = -1;
        Loader.LoadSpriteCallback(url, s =>
        {
            thread = Environment.CurrentManagedThreadId;
            sprite = s;
        });
        var result = Pump(() => sprite);
        deliveredOnThread = thread;
        return result;
    }

    [Fact]
    public void A_relative_url_is_downloaded_on_the_main_loop_and_then_cached()
    {
        var sprite = LoadByCallback("/img/pic.png", out var thread);

        Assert.Equal((6f, 4f), (sprite.Width, sprite.Height));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // Each slash of the url becomes an underscore in the cache name, so /img/pic.png is kept
        // as _img_pic.png.
        var cacheFile = Path.Combine(Data.Path, "_img_pic.png");
        // The cache file may appear later than the sprite, so its content is read only after a
        // wait.
        WaitForFile(cacheFile);
        Assert.Equal(6, Texture2D.Load(cacheFile)?.Width);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_cached_picture_is_not_downloaded_again()
    {
        LoadByCallback("/img/pic.png", out _);
        // The file must be in the cache before the source is deleted, or the second load would
        // have nowhere to read from.
        WaitForFile(Path.Combine(Data.Path, "_img_pic.png"));
        File.Delete(Path.Combine(Served.Content, "img", "pic.png"));

        var again = LoadByCallback("/img/pic.png", out _);

        Assert.Equal(6f, again.Width);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_absolute_address_is_downloaded_as_given_even_with_an_archive()
    {
        // Both settings would lead a relative url away from the server, so success shows that
        // neither is applied to a full address.
        Loader.resourceBaseUrl = "http://127.0.0.1:1";
        Loader.useBundle = true;

        var sprite = LoadByCallback(Served.Server.BaseAddress + "/img/pic.png", out _);

        Assert.Equal(6f, sprite.Width);
    }

    [Fact]
    public void A_missing_picture_gives_the_placeholder_logs_the_address_and_is_not_cached()
    {
        var sprite = LoadByCallback("/img/none.png", out _);

        Assert.Same(Loader.GetEmptySprite(), sprite);
        // Only this load's lines: the log is the process's, and a late line of an earlier test may land in it.
        lock (Errors)
            Assert.Equal($"HTTP/1.1 404 Not Found, URL:{Served.Server.BaseAddress}/img/none.png", Assert.Single(Errors, e => e.Contains("/img/none.png", StringComparison.Ordinal)));
        // A cache write could come after the delivery, so a short pause gives an unwanted file
        // time to show up.
        Thread.Sleep(50);
        Assert.False(File.Exists(Path.Combine(Data.Path, "_img_none.png")));
    }

    [Fact]
    public void An_answer_that_is_not_a_picture_gives_the_placeholder()
    {
        var sprite = LoadByCallback("/img/not-a-picture.png", out _);

        Assert.Same(Loader.GetEmptySprite(), sprite);
        // The server does answer with this file, so the error comes from decoding and has another
        // form than the 404 line.
        Assert.StartsWith("Load from remote failed : ", Assert.Single(Errors));
    }

    [Fact]
    public void An_unreachable_server_gives_the_placeholder_and_an_error_line()
    {
        Loader.resourceBaseUrl = "http://127.0.0.1:1";

        var sprite = LoadByCallback("/img/pic.png", out _);

        Assert.Same(Loader.GetEmptySprite(), sprite);
        // The start of the line holds the connection error, whose wording can differ between
        // systems, so only the address at the end is compared.
        Assert.EndsWith(", URL:http://127.0.0.1:1/img/pic.png", Assert.Single(Errors));
    }

    [Fact]
    public void The_awaitable_form_downloads_under_the_base_address_and_caches()
    {
        Loop.Install();
        var task = Loader.LoadSpriteAsync("/img/pic.png");
        // Result is read only once the task has completed. Reading it earlier would block the very
        // thread that has to turn the loop.
        var sprite = Pump(() => task.IsCompleted ? task.Result : null);

        Assert.Equal(4f, sprite.Height);
        WaitForFile(Path.Combine(Data.Path, "_img_pic.png"));
        Assert.True(File.Exists(Path.Combine(Data.Path, "_img_pic.png")));
    }

    [Fact]
    public void The_waiting_form_returns_the_downloaded_picture()
    {
        // No frame is turned here, so the call has to finish while it blocks this thread.
        Assert.Equal(6f, Loader.LoadSprite("/img/pic.png").Width);
    }
}
