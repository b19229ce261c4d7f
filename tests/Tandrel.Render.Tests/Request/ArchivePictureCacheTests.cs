/*
 * Tests that pictures from the archive are shared while they are in use and given up under a byte
 * budget. Two tests go through the static loader, where a repeated path must give the same Sprite
 * object; the others drive ArchivePictureCache directly with Keep and Find. The loader's state is
 * shared by the whole process, so the class joins a test collection, and the fixture resets that
 * state before and after each test.
 */
using Render.Request;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Media.Textures;
using Tandrel.Render.Tests.Support;
using Loader = Render.Request.Request;

namespace Tandrel.Render.Tests.Request;

[Collection(ProcessWideState.Name)]
public sealed class ArchivePictureCacheTests : IDisposable
{
    private readonly LoaderFixture _loader = new();

    public void Dispose() => _loader.Dispose();

    private static Sprite? Delivered(string url)
    {
        Sprite? delivered = null;
        Loader.LoadSpriteCallback(url, s => delivered = s);
        return delivered;
    }

    [Fact]
    public async Task Scenes_showing_the_same_archive_picture_share_one_texture_until_the_game_changes()
    {
        _loader.AddToArchive("img/bg.png", 8, 4);
        _loader.UseArchive();

        var first = Delivered("img/bg.png");
        // The leading slash makes no difference to the key, so this must hit the entry made by the
        // line above.
        var again = Delivered("/img/bg.png");
        var awaited = await Loader.LoadSpriteAsync("img/bg.png");

        Assert.Equal(8, first!.Width);
        Assert.Same(first, again);
        Assert.Same(first, awaited);

        // The same archive object is put back after the reset, so only the reset can explain a new
        // texture.
        var archive = Loader.archive;
        Loader.Reset(null);
        Loader.archive = archive;
        Loader.useBundle = true;
        Assert.NotSame(first, Delivered("img/bg.png"));
    }

    [Fact]
    public void A_missing_picture_is_not_remembered()
    {
        _loader.UseArchive();
        Assert.Same(Loader.GetEmptySprite(), Delivered("img/later.png"));

        // The path failed once already. Had the placeholder been kept for it, the 3 pixel wide
        // picture would not show up.
        _loader.AddToArchive("img/later.png", 3, 3);

        Assert.Equal(3, Delivered("img/later.png")!.Width);
    }

    [Fact]
    public void The_cache_lets_the_picture_used_longest_ago_go_when_its_budget_is_full()
    {
        // Room for 800 bytes, which is two 10x10 pictures at 4 bytes a pixel.
        var cache = new ArchivePictureCache(budgetBytes: 2 * 10 * 10 * 4);
        using var archive = new FolderAssetArchive(_loader.GamePath);
        var a = Sprite.Whole(Texture2D.Solid(10, 10, SkiaSharp.SKColors.Red));
        var b = Sprite.Whole(Texture2D.Solid(10, 10, SkiaSharp.SKColors.Green));
        var c = Sprite.Whole(Texture2D.Solid(10, 10, SkiaSharp.SKColors.Blue));
        var huge = Sprite.Whole(Texture2D.Solid(20, 20, SkiaSharp.SKColors.Blue));

        cache.Keep(archive, "a", a);
        cache.Keep(archive, "b", b);
        // Finding "a" counts as use, which makes "b" the oldest and the one to go when "c" comes
        // in.
        cache.Find(archive, "a");
        cache.Keep(archive, "c", c);
        // At 20 x 20 x 4 = 1600 bytes this exceeds the whole budget, so it is not kept and pushes
        // nothing out.
        cache.Keep(archive, "huge", huge);

        Assert.Same(a, cache.Find(archive, "a"));
        Assert.Null(cache.Find(archive, "b"));
        Assert.Same(c, cache.Find(archive, "c"));
        Assert.Null(cache.Find(archive, "huge"));
        // Pictures let go are not disposed, as a scene may still show them.
        Assert.False(a.Texture.IsDisposed || b.Texture.IsDisposed);

        // The checks above used "a" before "c", so "a" is now the oldest and makes way.
        cache.Keep(archive, "d", b);
        Assert.Null(cache.Find(archive, "a"));
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void The_budget_counts_a_picture_at_its_file_size_until_its_pixels_are_read()
    {
        using var archive = new FolderAssetArchive(_loader.GamePath);
        var files = Enumerable.Range(0, 3).Select(_ => Sprite.Whole(Texture2D.Decode(LoaderFixture.Png(64, 64))!)).ToArray();
        var fileBytes = files[0].Texture.HeldBytes;
        // Room for one decoded picture (16384 bytes) and two still held as files.
        var cache = new ArchivePictureCache(budgetBytes: 64 * 64 * 4 + 2 * fileBytes);

        for (var i = 0; i < 3; i++)
            cache.Keep(archive, "f" + i, files[i]);
        Assert.Equal(3, cache.Count);

        // Reading the bitmap makes f0 cost its pixels. With f3 the total passes the budget, and
        // f0, the oldest, goes.
        _ = files[0].Texture.Bitmap;
        cache.Keep(archive, "f3", Sprite.Whole(Texture2D.Decode(LoaderFixture.Png(64, 64))!));

        Assert.Null(cache.Find(archive, "f0"));
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public void A_picture_kept_for_one_archive_is_not_found_for_another()
    {
        var cache = new ArchivePictureCache();
        using var first = new FolderAssetArchive(_loader.GamePath);
        using var second = new FolderAssetArchive(_loader.DataPath);
        var sprite = Sprite.Whole(Texture2D.Solid(1, 1, SkiaSharp.SKColors.Red));

        cache.Keep(first, "a", sprite);

        Assert.Null(cache.Find(second, "a"));
        // Keeping a picture for another archive empties the cache of the former one, so only "b"
        // is left.
        cache.Keep(second, "b", sprite);
        Assert.Null(cache.Find(first, "a"));
        Assert.Null(cache.Find(second, "a"));
        Assert.Equal(1, cache.Count);
    }
}
