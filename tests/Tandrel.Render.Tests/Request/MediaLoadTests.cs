/*
 * Tests where the loader finds frame sheets and videos, and how a sheet is cut into frames. Most
 * tests lay out archive and cache files of different sizes, make one call, and read from the
 * result's size which source was used. Callbacks from the archive, the cache or the placeholder
 * arrive during the call, while a download arrives only when a main loop is turned. The loader,
 * its clock and the data folder are static, so the class shares a collection with other tests of
 * that state.
 */
using Render.Structs.Game;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Media.Video;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;
using Loader = Render.Request.Request;

namespace Tandrel.Render.Tests.Request;

/// <summary>Where frame sheets and videos come from.</summary>
[Collection(ProcessWideState.Name)]
public sealed class MediaLoadTests : IDisposable
{
    // The log sink begins the test's own scope, so it comes first: the loader's settings live in that scope.
    private readonly RecordingLogSink _log = new();
    private readonly LoaderFixture _loader = new();

    public void Dispose()
    {
        // A main loop installed by a test must not stay behind on this thread, where later tests
        // would post work to a loop nobody turns.
        SynchronizationContext.SetSynchronizationContext(null);
        _log.Dispose();
        _loader.Dispose();
    }

    /// <summary>
    /// Builds a frame table in the order given; a name used twice throws in ToDictionary.
    /// </summary>
    private static Animation Frames(params (string Name, int X, int Y, int W, int H)[] frames) => new()
    {
        frames = frames.ToDictionary(f => f.Name, f => new AnimationFrame { frame = new AnimationSize { x = f.X, y = f.Y, w = f.W, h = f.H } }),
    };

    /// <summary>
    /// Returns what the callback got during the call, so null means that nothing has arrived yet,
    /// not that the load failed.
    /// </summary>
    private static List<Sprite>? Sheet(string? url, Animation config)
    {
        List<Sprite>? delivered = null;
        Loader.LoadAnimationSpritesheetCallback(url, config, frames => delivered = frames);
        return delivered;
    }

    /// <summary>"none" when nothing arrived yet, else the sheet's size and the number of frames.</summary>
    private static string Describe(List<Sprite>? frames) =>
        frames == null ? "none" : frames.Count == 0 ? "empty" : $"{frames[0].Texture.Width}x{frames[0].Texture.Height}:{frames.Count}";

    /// <summary>
    /// The picture's y is sheetHeight - y - h, so the second row gives 100 - 30 - 20 = 50, and a
    /// frame touching the sheet's lower edge gives 0. X, width and height carry over unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 20, 100, 0, 80)]
    [InlineData(10, 30, 10, 20, 100, 10, 50)]
    [InlineData(5, 80, 10, 20, 100, 5, 0)]
    [InlineData(0, 0, 40, 10, 10, 0, 0)]
    [InlineData(3, 2, 4, 4, 8, 3, 2)]
    public void A_frame_measured_from_the_sheets_top_becomes_a_picture_measured_from_the_textures_bottom(int x, int y, int w, int h, int sheetHeight, float pictureX, float pictureY)
    {
        var texture = new Texture2D(40, sheetHeight);

        var frame = Assert.Single(Loader.CutFrames(texture, Frames(("a", x, y, w, h))));

        Assert.Equal(new RectF(pictureX, pictureY, w, h), frame.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), frame.Pivot);
        Assert.Same(texture, frame.Texture);
    }

    [Fact]
    public void Frames_keep_the_tables_order_and_a_sheet_without_a_table_is_one_frame()
    {
        var texture = new Texture2D(30, 10);

        // The names are neither in alphabetical order nor in order of x, so sorting by either
        // would fail the checks below.
        var frames = Loader.CutFrames(texture, Frames(("z", 20, 0, 10, 10), ("a", 0, 0, 10, 10), ("m", 10, 0, 10, 10)));
        var whole = Assert.Single(Loader.CutFrames(texture, new Animation()));

        Assert.Equal(new[] { "z", "a", "m" }, frames.Select(f => f.Name));
        Assert.Equal(new[] { 20f, 0f, 10f }, frames.Select(f => f.Rect.X));
        Assert.Equal(new RectF(0, 0, 30, 10), whole.Rect);
    }

    [Theory]
    [InlineData("", false, "1x1:2")]
    [InlineData("", true, "1x1:2")]
    [InlineData("/sheet.png", true, "20x10:2")]       // the archive first, whatever the cache holds
    [InlineData("https://example.org/sheet.png", true, "1x1:2")] // looked up in the archive too (not there: the placeholder)
    [InlineData("/sheet.png", false, "6x6:2")]        // no archive: a fresh cache file
    [InlineData("https://example.org/sheet.png", false, "6x6:2")]
    [InlineData("/stale-${a}.png", false, "1x1:2")]   // a template with a stale cache file is never requested
    [InlineData("/stale.png", false, "none")]         // a stale cache file: downloaded, arriving later
    public void A_sheet_comes_from_the_first_source_that_has_it(string url, bool archive, string expected)
    {
        // The size tells the source: 20x10 is the archive, 6x6 the cache and 1x1 the placeholder.
        // The number after the colon is 2 whenever the two-frame table was applied, even to the
        // placeholder.
        _loader.AddToArchive("sheet.png", 20, 10);
        _loader.AddToCache("/sheet.png", 6, 6, daysOld: 6.9);
        _loader.AddToCache("https://example.org/sheet.png", 6, 6, daysOld: 1);
        // Exactly 7 days is already stale, while the 6.9 days above still count as fresh.
        _loader.AddToCache("/stale-${a}.png", 6, 6, daysOld: 7);
        _loader.AddToCache("/stale.png", 6, 6, daysOld: 7);
        if (archive)
            _loader.UseArchive();
        // A download finishes on the main loop, which this test does not turn.
        new Tandrel.Engine.Loop.MainLoop().Install();

        Assert.Equal(expected, Describe(Sheet(url, Frames(("a", 0, 0, 1, 1), ("b", 0, 0, 1, 1)))));
    }

    [Fact]
    public void A_sheet_that_cannot_be_downloaded_delivers_no_frames_and_logs_the_address()
    {
        var loop = new Tandrel.Engine.Loop.MainLoop();
        loop.Install();
        List<Sprite>? delivered = null;
        Loader.LoadAnimationSpritesheetCallback("/gone.png", Frames(("a", 0, 0, 1, 1)), frames => delivered = frames);
        // The failed download reports back through the loop, so frames are run until the callback
        // comes. The limit of 1000 rounds with 5 ms pauses ends the wait after some seconds if it
        // never does.
        for (var i = 0; i < 1000 && delivered == null; i++)
        {
            loop.RunFrame(1 / 30.0);
            Thread.Sleep(5);
        }

        // A failure delivers an empty list, not null, so callers can tell it from a load still
        // under way.
        Assert.Equal("empty", Describe(delivered));
        Assert.Contains(_log.Messages, m => m.EndsWith(", URL:http://127.0.0.1:1/gone.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_with_the_same_path_gives_its_own_frame_table()
    {
        _loader.AddToArchive("sheet.png", 20, 10);
        _loader.UseArchive();
        var material = new AppMaterial();
        // The material is matched by the path as written. Both URLs below find the same archive
        // sheet, but only the one with the slash gets the material's three frames; the other keeps
        // the single frame passed in.
        material.upload.path = "/sheet.png";
        material.upload.meta.config = Frames(("a", 0, 0, 10, 10), ("b", 10, 0, 10, 10), ("c", 0, 0, 5, 5));
        Loader.appMaterials = new List<AppMaterial> { material };

        Assert.Equal("20x10:3", Describe(Sheet("/sheet.png", Frames(("only", 0, 0, 1, 1)))));
        Assert.Equal("20x10:1", Describe(Sheet("sheet.png", Frames(("only", 0, 0, 1, 1)))));
    }

    [Fact]
    public void Without_a_callback_the_fault_handler_hears_callback_is_null()
    {
        Exception? fault = null;

        // With no callback the load stops before any source is tried, and the error goes to the
        // fault handler as one shared exception object.
        Loader.LoadAnimationSpritesheetCallback("/sheet.png", new Animation(), null, e => fault = e);

        Assert.Same(Loader.CallbackNullException, fault);
        Assert.Contains("Callback is null.", fault!.Message);
    }

    /// <summary>
    /// Three outcomes are told apart: a clip, a callback with null ("none"), and no callback by the
    /// time the call returns. An empty URL gives null with or without an archive, and so does a
    /// missing entry; a web address, or a path without an archive, leaves the callback uncalled.
    /// </summary>
    [Theory]
    [InlineData("", true, "none")]
    [InlineData("/movies/intro.mkv", true, "clip")]
    [InlineData("movies/intro.mkv", true, "clip")]
    [InlineData("/movies/missing.mkv", true, "none")]
    [InlineData("https://example.org/intro.mkv", true, "not called")]
    [InlineData("/movies/intro.mkv", false, "not called")]
    [InlineData("", false, "none")]
    public void A_video_comes_from_the_archive_only(string url, bool archive, string expected)
    {
        var asset = Path.Combine(_loader.GamePath, "movies", "intro.mkv");
        Directory.CreateDirectory(Path.GetDirectoryName(asset)!);
        File.WriteAllBytes(asset, new byte[] { 1, 2, 3, 4 });
        if (archive)
            _loader.UseArchive();
        var called = false;
        VideoClip? clip = null;

        Loader.LoadVideoCallback(url, c =>
        {
            called = true;
            clip = c;
        });

        try
        {
            Assert.Equal(expected, !called ? "not called" : clip == null ? "none" : "clip");
            if (clip != null)
            {
                // The clip plays from a file with the entry's exact bytes and extension, while its
                // name is the entry's path inside the archive.
                Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(clip.FilePath));
                Assert.EndsWith(".mkv", clip.FilePath, StringComparison.Ordinal);
                Assert.Equal("Assets/AssetBundleResources/movies/intro.mkv", clip.Name);
            }
            // Only the missing entry is logged as an error; an empty URL and the uncalled cases
            // stay silent.
            Assert.Equal(url.Contains("missing") ? 1 : 0, _log.Entries.Count(e => e.Level == Tandrel.Engine.Logging.LogLevel.Error));
        }
        finally
        {
            // Runs even when a check above fails, so that the clip's file is not left behind.
            clip?.Dispose();
        }
        // Disposing the clip must delete the file it played from.
        if (clip != null)
            Assert.False(File.Exists(clip.FilePath));
    }
}
