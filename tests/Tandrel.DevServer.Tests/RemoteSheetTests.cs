/*
 * Checks that a downloaded frame sheet is cut into sprites on the main loop and stored in the
 * cache unchanged. Load requests a sheet with the three frame rectangles and turns the loop until
 * a list arrives; a failed load gives an empty list. The tests then look at the frames, the cache
 * file and the messages gathered by the class as log sink. InitializeAsync sets the process-wide
 * loader, data folder and log, and DisposeAsync puts them back.
 */
using System.Text;
using Render.Structs.Game;
using SkiaSharp;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Storage;
using Loader = Render.Request.Request;

namespace Tandrel.DevServer.Tests;

/// <summary>Frame sheets downloaded by the player's loader from the content server on a free port.</summary>
public sealed class RemoteSheetTests : IAsyncLifetime, ILogSink
{
    /// <summary>
    /// Kept as a field so that the served bytes can be compared with the cached ones. Three frames
    /// of 10 by 10 fill its 30 by 10 pixels.
    /// </summary>
    private static readonly byte[] SheetPng = Texture2D.Solid(30, 10, SKColors.Coral).EncodePng();

    private readonly ServedFolder _served = new();
    private readonly TempFolder _data = new();
    private readonly List<string> _errors = new();
    private MainLoop _loop = null!;

    bool ILogSink.WantsDebug => false;

    /// <summary>
    /// Messages of any level are kept, under a lock because a download may log from another thread.
    /// </summary>
    void ILogSink.Write(in LogEntry entry)
    {
        lock (_errors)
            _errors.Add(entry.Message);
    }

    public async Task InitializeAsync()
    {
        await _served.InitializeAsync();
        _served.Write("anim/walk.png", SheetPng);
        _served.Write("anim/text.png", Encoding.UTF8.GetBytes("hello"));
        DataFolder.Use(_data.Path);
        Loader.Reset(_served.Server.BaseAddress);
        _loop = new MainLoop();
        Log.AddSink(this);
    }

    public async Task DisposeAsync()
    {
        Log.RemoveSink(this);
        // Without this the await below could post its continuation to a loop that is no longer
        // turned.
        SynchronizationContext.SetSynchronizationContext(null);
        Loader.Reset(null);
        DataFolder.Use(null);
        _data.Dispose();
        await _served.DisposeAsync();
    }

    private static readonly Animation ThreeFrames = new()
    {
        frames = new Dictionary<string, AnimationFrame>
        {
            ["a"] = new() { frame = new AnimationSize { x = 0, y = 0, w = 10, h = 10 } },
            ["b"] = new() { frame = new AnimationSize { x = 10, y = 0, w = 10, h = 10 } },
            ["c"] = new() { frame = new AnimationSize { x = 20, y = 0, w = 10, h = 10 } },
        },
    };

    /// <summary>Turns the main loop until the frames arrive (bounded: about thirty seconds, for a loaded machine).</summary>
    private List<Sprite> Load(string url, out int deliveredOnThread)
    {
        // The loop is installed on the calling thread, the same one that turns it below and that
        // the callback is expected on.
        _loop.Install();
        List<Sprite>? frames = null;
        var thread = -1;
        Loader.LoadAnimationSpritesheetCallback(url, ThreeFrames, f =>
        {
            thread = Environment.CurrentManagedThreadId;
            frames = f;
        });
        // Only null means that nothing has arrived. An empty list ends the wait as well, so failed
        // loads do not run into the timeout.
        for (var i = 0; i < 3000 && frames == null; i++)
        {
            _loop.RunFrame(1 / 30.0);
            Thread.Sleep(10);
        }
        deliveredOnThread = thread;
        return frames ?? throw new TimeoutException("the sheet never arrived");
    }

    /// <summary>
    /// Gives up quietly after about five seconds, so the caller's own use of the file reports a
    /// missing one.
    /// </summary>
    private void WaitForFile(string path)
    {
        for (var i = 0; i < 500 && !File.Exists(path); i++)
            Thread.Sleep(10);
    }

    [Fact]
    public void A_sheet_is_downloaded_cut_on_the_main_loop_and_its_bytes_cached_as_they_came()
    {
        var frames = Load("/anim/walk.png", out var thread);

        Assert.Equal(new[] { 0f, 10f, 20f }, frames.Select(f => f.Rect.X));
        // Every frame keeps the whole 30 pixel wide sheet as its texture, and only the rectangle
        // differs.
        Assert.All(frames, f => Assert.Equal(30, f.Texture.Width));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        var cacheFile = Path.Combine(_data.Path, "_anim_walk.png");
        WaitForFile(cacheFile);
        // Equal bytes show that the download is stored as it came and not encoded anew after
        // decoding.
        Assert.Equal(SheetPng, File.ReadAllBytes(cacheFile));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_cached_sheet_is_not_downloaded_again()
    {
        Load("/anim/walk.png", out _);
        WaitForFile(Path.Combine(_data.Path, "_anim_walk.png"));
        // From here the server can answer only with a 404, so three frames on the second load must
        // come from the cache.
        File.Delete(Path.Combine(_served.Content, "anim", "walk.png"));

        Assert.Equal(3, Load("/anim/walk.png", out _).Count);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_missing_sheet_gives_no_frames_logs_the_address_and_is_not_cached()
    {
        Assert.Empty(Load("/anim/none.png", out _));

        Assert.Equal($"HTTP/1.1 404 Not Found, URL:{_served.Server.BaseAddress}/anim/none.png", Assert.Single(_errors));
        // Leaves time for a late cache write, which an immediate check would miss.
        Thread.Sleep(50);
        Assert.False(File.Exists(Path.Combine(_data.Path, "_anim_none.png")));
    }

    [Fact]
    public void An_answer_that_is_no_picture_gives_no_frames_and_is_not_cached()
    {
        Assert.Empty(Load("/anim/text.png", out _));

        Assert.StartsWith("Load from remote failed : ", Assert.Single(_errors));
        Thread.Sleep(50);
        Assert.False(File.Exists(Path.Combine(_data.Path, "_anim_text.png")));
    }
}
