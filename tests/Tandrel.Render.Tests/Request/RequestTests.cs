/*
 * Tests how the loader finds pictures: inline base64, the archive, a cache file less than seven
 * days old, then the content server, with a shared placeholder when there is none. The tests give
 * each source a picture of its own size, so the size delivered names the source. The callback form
 * and the awaitable form differ for web addresses, and both are covered. Further tests cover cache
 * file names and ages, the base64 checks, saving to the cache, and fonts. The loader is static, so
 * each test starts and ends with a reset by the fixture, and the class runs in a shared
 * collection.
 */
using Render.Request;
using Render.Utils;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Storage;
using Tandrel.Render.Tests.Support;
using Loader = Render.Request.Request;

namespace Tandrel.Render.Tests.Request;

[Collection(ProcessWideState.Name)]
public sealed class RequestTests : IDisposable
{
    // The log sink begins the test's own scope, so it comes first: the loader's settings live in that scope.
    private readonly RecordingLogSink _log = new();
    private readonly LoaderFixture _loader = new();

    public void Dispose()
    {
        _log.Dispose();
        _loader.Dispose();
    }

    /// <summary>
    /// Gives what the callback received during the call, or null if the picture is still on its
    /// way.
    /// </summary>
    private static Sprite? Delivered(string? url)
    {
        Sprite? delivered = null;
        Loader.LoadSpriteCallback(url, s => delivered = s);
        return delivered;
    }

    /// <summary>
    /// The placeholder is recognised by identity, since a real 1x1 picture would have the same
    /// size.
    /// </summary>
    private static string Size(Sprite? sprite) =>
        sprite == null ? "none" : ReferenceEquals(sprite, Loader.GetEmptySprite()) ? "placeholder" : $"{sprite.Width}x{sprite.Height}";

    /// <summary>
    /// A slash is added only when neither side has one. When both have one, both stay, as the
    /// double slash in the last row shows.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9500", "/img/a.png", "http://127.0.0.1:9500/img/a.png")]
    [InlineData("http://127.0.0.1:9500", "img/a.png", "http://127.0.0.1:9500/img/a.png")]
    [InlineData("https://cdn.example/game/", "img/a.png", "https://cdn.example/game/img/a.png")]
    [InlineData("https://cdn.example/game/", "/img/a.png", "https://cdn.example/game//img/a.png")]
    public void A_relative_url_goes_under_the_content_server_with_one_slash_where_neither_brings_it(string baseUrl, string url, string expected)
    {
        Loader.resourceBaseUrl = baseUrl;

        Assert.Equal(expected, Loader.UnderContentServer(url));
    }

    [Theory]
    [InlineData("", "placeholder")]
    [InlineData("   ", "placeholder")]
    [InlineData("BASE64", "2x3")]
    [InlineData("/fresh.png", "4x4")]         // cache file 6.9 days old
    [InlineData("/stale-${bg}.png", "placeholder")] // stale cache and a template: never requested
    [InlineData("${bg}", "placeholder")]
    [InlineData("/pics/a.png", "5x6")]        // archive
    [InlineData("pics/a.png", "5x6")]
    [InlineData("///pics/a.png", "5x6")]
    [InlineData("https://example.org/fresh.png", "7x7")] // a web address with a fresh cache, archive or not
    public void The_callback_form_takes_the_first_source_that_has_the_picture(string url, string expected)
    {
        _loader.AddToArchive("pics/a.png", 5, 6);
        _loader.AddToArchive("fresh.png", 9, 9);
        _loader.AddToCache("/fresh.png", 4, 4, daysOld: 6.9);
        _loader.AddToCache("/stale-${bg}.png", 8, 8, daysOld: 7);
        _loader.AddToCache("https://example.org/fresh.png", 7, 7, daysOld: 1);
        // Attribute arguments must be constants, so the row holds a marker that is swapped here
        // for the encoded bytes of a real 2x3 picture.
        if (url == "BASE64")
            url = Convert.ToBase64String(LoaderFixture.Png(2, 3));
        // The same URL is loaded first without and then with the archive, so one row covers both
        // orders of sources.
        var withoutArchive = Size(Delivered(url));

        _loader.UseArchive();
        var withArchive = Size(Delivered(url));

        // The only URL present in both places: the 4x4 cache file serves until an archive is in
        // use, then the archive's 9x9 picture wins.
        if (url == "/fresh.png")
            Assert.Equal(("4x4", "9x9"), (withoutArchive, withArchive));
        else if (url.Contains("pics/a.png"))
            Assert.Equal("5x6", withArchive);
        else
            Assert.Equal((expected, expected), (withoutArchive, withArchive));
        // A failed request logs its URL, so a message with a dollar sign would mean an unexpanded
        // template had been sent to the server.
        Assert.DoesNotContain(_log.Messages, m => m.Contains(", URL:") && m.Contains('$'));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_app_hands_the_archive_its_document_came_from_to_the_loader(bool withArchive)
    {
        _loader.AddToArchive("pics/a.png", 5, 6);
        using var archive = new Tandrel.Engine.Assets.FolderAssetArchive(_loader.GamePath, global::Render.Models.GameAssets.ResourcesFolder);
        // Set to true beforehand, so the row without an archive proves that creating the app
        // switches it off.
        Loader.useBundle = true;

        _ = new global::Render.App.App(new global::Render.Structs.App.Config(1920, 1080, ""), Documents.Read("{ 'scenes': [] }"), withArchive ? archive : null);

        Assert.Equal(withArchive, Loader.useBundle);
        Assert.Same(withArchive ? archive : null, Loader.archive);
        // Creating the app also replaces the address the fixture had set.
        Assert.Equal(Loader.DefaultResourceBaseUrl, Loader.resourceBaseUrl);
        if (withArchive)
            Assert.Equal("5x6", Size(Delivered("/pics/a.png")));
    }

    [Fact]
    public void A_path_that_reads_as_base64_is_decoded_as_inline_data_and_never_looked_up()
    {
        _loader.AddToArchive("img/back", 5, 5);
        _loader.UseArchive();

        // Eight characters, all from the base64 alphabet, which includes the slash. The path
        // therefore decodes to six bytes that are no picture, and the placeholder comes back
        // although the archive has an entry of that name.
        Assert.True(Is.IsBase64String("img/back"));
        Assert.Same(Loader.GetEmptySprite(), Delivered("img/back"));
    }

    [Fact]
    public void With_an_archive_the_awaitable_form_looks_even_a_web_address_up_in_the_archive()
    {
        _loader.AddToCache("https://example.org/fresh.png", 7, 7, daysOld: 1);
        _loader.UseArchive();

        var sprite = Loader.LoadSprite("https://example.org/fresh.png");

        // The 7x7 cache file is passed over: with an archive, this form treats the whole address
        // as an entry name, finds nothing and logs it.
        Assert.Same(Loader.GetEmptySprite(), sprite);
        Assert.Contains(_log.Messages, m => m.Contains("Assets/AssetBundleResources/https://example.org/fresh.png"));
        // The callback form does take the cache file for the same URL, with the archive still in
        // use.
        Assert.Equal("7x7", Size(Delivered("https://example.org/fresh.png")));
    }

    [Theory]
    [InlineData("/fresh.png", "4x4")]
    [InlineData("${bg}", "placeholder")]
    [InlineData("", "placeholder")]
    public void The_awaitable_form_without_an_archive_reads_a_fresh_cache_file(string url, string expected)
    {
        _loader.AddToCache("/fresh.png", 4, 4, daysOld: 0.5);

        Assert.Equal(expected, Size(Loader.LoadSprite(url)));
        // An empty or template URL is an ordinary case that gives the placeholder without a
        // message.
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void A_missing_archive_picture_gives_the_placeholder_and_says_which()
    {
        _loader.UseArchive();

        Assert.Same(Loader.GetEmptySprite(), Delivered("/missing.png"));
        Assert.Contains(_log.Messages, m => m.Contains("Assets/AssetBundleResources/missing.png"));
    }

    [Theory]
    [InlineData("${bg}")]
    [InlineData("/img/${hero.face}.png")]
    [InlineData("img/{face}.png")]
    public void With_an_archive_a_template_url_is_never_looked_up_and_says_nothing(string url)
    {
        // Even an entry of that very name is not read: the URL was never expanded.
        _loader.AddToArchive(url.TrimStart('/'), 5, 6);
        _loader.UseArchive();

        Assert.Same(Loader.GetEmptySprite(), Delivered(url));
        Assert.Same(Loader.GetEmptySprite(), Loader.LoadSprite(url));
        var frames = Loader.LoadAnimation(url, new global::Render.Structs.Game.Animation());
        // An animation still gets one frame, cut from the 1x1 placeholder, while audio below has
        // no placeholder and gives null.
        Assert.Equal((1, 1), (frames.Single().Width, frames.Single().Height));
        Assert.Null(Loader.LoadAudio(url));
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void A_damaged_cache_file_counts_as_none()
    {
        // A template URL is never requested, so when the cache gives no picture the placeholder
        // comes at once and no server is involved.
        File.WriteAllText(Loader.CacheFilePath("${x}"), "not a picture");

        Assert.Same(Loader.GetEmptySprite(), Delivered("${x}"));
    }

    /// <summary>
    /// The limit is exclusive: 6.999 days is fresh and exactly 7.0 is not. A file that does not
    /// exist is not fresh either.
    /// </summary>
    [Theory]
    [InlineData(6.9, true)]
    [InlineData(6.999, true)]
    [InlineData(7.0, false)]
    [InlineData(30, false)]
    public void A_cache_file_is_trusted_for_less_than_seven_days(double daysOld, bool fresh)
    {
        _loader.AddToCache("/a.png", 1, 1, daysOld);

        Assert.Equal(fresh, Loader.IsFresh(Loader.CacheFilePath("/a.png")));
        Assert.False(Loader.IsFresh(Loader.CacheFilePath("/never-written.png")));
    }

    /// <summary>
    /// Slashes, backslashes and the null character become "_" and a colon becomes "-", while a
    /// question mark stays. Dots are kept inside a longer name, but a name of only "." or ".." is
    /// replaced in full because it would mean a folder.
    /// </summary>
    [Theory]
    [InlineData("/img/a.png", "_img_a.png")]
    [InlineData("https://cdn.example.org/a/b.png", "https-__cdn.example.org_a_b.png")]
    [InlineData("img/a.png?v=2", "img_a.png?v=2")]
    [InlineData("../../x", ".._.._x")]
    [InlineData("/etc/passwd", "_etc_passwd")]
    [InlineData("C:\\Windows\\x.png", "C-_Windows_x.png")]
    [InlineData("..\\..\\x", ".._.._x")]
    [InlineData("..", "__")]
    [InlineData(".", "_")]
    [InlineData("a\0b", "a_b")]
    public void A_cache_name_follows_the_url_and_never_leaves_the_data_folder(string url, string expected)
    {
        Assert.Equal(expected, Loader.CacheFileName(url));
        var path = Path.GetFullPath(Loader.CacheFilePath(url));
        // The file must sit directly in the data folder, not merely somewhere below it.
        Assert.Equal(Path.GetFullPath(DataFolder.Path), Path.GetDirectoryName(path));
    }

    [Fact]
    public void A_very_long_url_gets_a_short_distinct_cache_name()
    {
        // The two URLs differ only in the digit after 400 equal letters, so simply cutting them to
        // 200 characters would give both the same cache file and mix up their pictures.
        var a = "/" + new string('a', 400) + "1.png";
        var b = "/" + new string('a', 400) + "2.png";

        Assert.True(Loader.CacheFileName(a).Length <= 200);
        Assert.EndsWith(".png", Loader.CacheFileName(a));
        Assert.NotEqual(Loader.CacheFileName(a), Loader.CacheFileName(b));
    }

    /// <summary>
    /// Surrounding blanks are ignored, then the length must be a multiple of four: "QUJDRA" has six
    /// characters and fails. Padding alone is refused, and so is a data URL, whose colon and comma
    /// are outside the alphabet.
    /// </summary>
    [Theory]
    [InlineData("img/back", true)]
    [InlineData(" QUJD ", true)]
    [InlineData("QUI=", true)]
    [InlineData("QUJDRA", false)]
    [InlineData("data:image/png;base64,iVBORw0KGgo=", false)]
    [InlineData("/img/a.png", false)]
    [InlineData("====", false)]
    public void The_quick_base64_test_checks_length_and_letters_only(string text, bool expected)
    {
        Assert.Equal(expected, Is.IsBase64String(text));
    }

    [Theory]
    [InlineData(" QUJD ", true)]
    [InlineData("img/back", true)]
    [InlineData("QUJDRA", false)]
    public void The_decoder_base64_test_asks_the_decoder(string text, bool expected)
    {
        // Agrees with the quick test on these rows, but by trying to decode the text instead of
        // looking at its characters.
        Assert.Equal(expected, Is.IsBase64String(text, useTryCatch: true));
    }

    [Fact]
    public void The_placeholder_is_one_half_transparent_black_pixel_made_once()
    {
        var empty = Loader.GetEmptySprite();

        // Being one and the same object is what lets callers, and the checks in these tests,
        // recognise the placeholder by reference.
        Assert.Same(empty, Loader.GetEmptySprite());
        Assert.Equal((1, 1), (empty.Texture.Width, empty.Texture.Height));
        var pixel = empty.Texture.Bitmap.GetPixel(0, 0);
        // An alpha of 127 out of 255 is the half transparency.
        Assert.Equal((0, 0, 0, 127), (pixel.Red, pixel.Green, pixel.Blue, pixel.Alpha));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), empty.Pivot);
    }

    [Fact]
    public async Task A_picture_saved_to_a_cache_file_reads_back()
    {
        var path = Loader.CacheFilePath("/saved.png");
        var sprite = Sprite.Whole(Texture2D.Decode(LoaderFixture.Png(3, 2))!);

        await Loader.SaveSpriteToFileAsync(path, sprite);

        Assert.Equal("3x2", Size(await Loader.LoadSpriteFromFileAsync(path)));
    }

    [Fact]
    public async Task A_downloaded_picture_is_cached_as_its_bytes_came_and_a_drawn_over_one_as_its_pixels()
    {
        using var source = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(5, 3));
        source.Erase(SkiaSharp.SKColors.Orange);
        using var image = SkiaSharp.SKImage.FromBitmap(source);
        // JPEG loses detail each time it is encoded, so equal bytes after saving show that the
        // picture was not encoded again.
        var jpeg = image.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 80).ToArray();
        var downloaded = Sprite.Whole(Texture2D.Decode(jpeg)!);
        var drawnOver = Sprite.Whole(Texture2D.Decode(jpeg)!);
        drawnOver.Texture.Bitmap.Erase(SkiaSharp.SKColors.Navy);
        // Drawing on the bitmap goes past the texture, so it has to be told that the bytes it was
        // decoded from no longer match its pixels.
        drawnOver.Texture.MarkChanged();
        var asCame = Loader.CacheFilePath("/photo.jpg");
        var asDrawn = Loader.CacheFilePath("/drawn.jpg");

        await Loader.SaveSpriteToFileAsync(asCame, downloaded);
        await Loader.SaveSpriteToFileAsync(asDrawn, drawnOver);

        Assert.Equal(jpeg, File.ReadAllBytes(asCame));
        // Saving an untouched picture must not decode it, so this is checked before anything reads
        // its bitmap.
        Assert.False(downloaded.Texture.IsDecoded);
        var reread = await Loader.LoadSpriteFromFileAsync(asDrawn);
        // The last pixel of the 5x3 picture; orange here would mean the old bytes had been saved
        // instead of the drawing.
        Assert.Equal(SkiaSharp.SKColors.Navy, reread.Texture.Bitmap.GetPixel(4, 2));
    }

    [Fact]
    public void A_font_comes_from_the_players_own_fonts_and_reaches_the_callback()
    {
        object? delivered = null;

        var font = Loader.LoadFont("NotoSans-Medium", f => delivered = f);

        Assert.NotNull(font);
        // The callback has already run when the call returns, and it gets the same object as the
        // caller.
        Assert.Same(font, delivered);
    }
}
