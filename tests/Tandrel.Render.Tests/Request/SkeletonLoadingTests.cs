using Render.Models;
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Render.Tests.Support;
using Loader = Render.Request.Request;

namespace Tandrel.Render.Tests.Request;

// The archive's picture cache is the process's: a test beside this one would clear it.
[Collection(ProcessWideState.Name)]
public sealed class SkeletonLoadingTests : IDisposable
{
    // The log sink begins the test's own scope: the loader's settings and the document live in it.
    private readonly RecordingLogSink _log = new();
    private readonly SkeletonArchive _files = new();

    public SkeletonLoadingTests()
    {
        Loader.Reset("http://127.0.0.1:1");
    }

    public void Dispose()
    {
        _files.Dispose();
        _log.Dispose();
    }

    private static void UseMaterials(params (string Url, string[] Files)[] materials) =>
        _ = new Game(Documents.Read("{ 'scenes': [], " + SkeletonArchive.Materials(materials) + " }"));

    /// <summary>What the callback form delivers: "none" when it does not call back.</summary>
    private static string Delivered(string url)
    {
        SkeletonData? delivered = null;
        Loader.LoadSkeletonCallback(url, d => delivered = d);
        return delivered == null ? "none" : delivered.IsBlank ? "blank" : $"{delivered.Bones.Count} bone, {delivered.Animations.Count} animation";
    }

    [Theory]
    [InlineData("", false, "blank")]
    [InlineData("", true, "blank")]
    [InlineData("/hero", true, "1 bone, 1 animation")]
    [InlineData("/hero", false, "none")]                 // skeletons come from the archive only
    [InlineData("https://example.org/hero", true, "none")]
    [InlineData("http://example.org/hero", false, "none")]
    public void Skeletons_come_from_the_archive_and_an_empty_url_gives_the_blank_one(string url, bool withArchive, string expected)
    {
        UseMaterials(("/hero", SkeletonArchive.HeroFiles), ("https://example.org/hero", SkeletonArchive.HeroFiles));
        if (withArchive)
            _files.Use();

        Assert.Equal(expected, Delivered(url));
        Assert.Empty(_log.Messages);
    }

    public static TheoryData<string[], string, string?> Sources => new()
    {
        // Pictures are pages in order, the atlas text and the skeleton file are found by their endings.
        { new[] { "/sk/hero.json", "", "/sk/hero.txt", "/sk/hero.png" }, "1 bone, page hero.png", null },
        // The first ".json" is the skeleton file; a later one is not even read.
        { new[] { "/sk/hero.png", "/sk/hero.txt", "/sk/hero.json", "/sk/missing.json" }, "1 bone, page hero.png", null },
        // A later ".txt" replaces an earlier one.
        { new[] { "/sk/hero.png", "/sk/bad.txt", "/sk/hero.txt", "/sk/hero.json" }, "1 bone, page hero.png", null },
        { new[] { "/sk/hero.png", "/sk/hero.txt", "/sk/bad.txt", "/sk/hero.json" }, "blank", "before any page" },
        // A ".bytes" file replaces the skeleton file and is binary data, named so when it does not say it.
        { new[] { "/sk/hero.png", "/sk/hero.txt", "/sk/hero.json", "/sk/hero.bytes" }, "blank", "\"Assets/AssetBundleResources/sk/hero.bytes.skel\": binary skeleton data is not supported" },
        { new[] { "/sk/hero.png", "/sk/hero.txt", "/sk/hero.skel.bytes" }, "blank", "\"Assets/AssetBundleResources/sk/hero.skel.bytes\": binary" },
        // Whatever goes wrong is logged and gives the blank skeleton.
        { new[] { "/sk/hero.png", "/sk/hero.txt" }, "blank", "names no skeleton file" },
        { new[] { "/sk/hero.png", "/sk/hero.txt", "/sk/missing.json" }, "blank", "missing.json" },
        { new[] { "/sk/hero.png", "/sk/hero.txt", "/sk/broken.json" }, "blank", "is not JSON" },
        { new[] { "/sk/bad.png", "/sk/hero.txt", "/sk/hero.json" }, "blank", "is not a picture" },
        { new[] { "/sk/hero.json" }, "blank", "no region \"body\"" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public async Task A_materials_files_are_taken_by_their_endings_in_order(string[] files, string expected, string? error)
    {
        _files.Write("sk/bad.txt", "size: 1, 1\n");
        _files.Write("sk/hero.bytes", "\u0001\u0002binary");
        _files.Write("sk/hero.skel.bytes", "\u0001\u0002binary");
        _files.Write("sk/broken.json", "{ \"bones\": [");
        _files.Write("sk/bad.png", "not a picture");
        UseMaterials(("/hero", files));
        _files.Use();

        var data = await Loader.LoadSkeletonFromArchiveAsync("/hero");

        var shown = data.IsBlank ? "blank" : $"{data.Bones.Count} bone, page {data.Atlas!.Pages[0].Name}";
        Assert.Equal(expected, shown);
        if (error == null)
        {
            Assert.Empty(_log.Messages);
            Assert.NotNull(data.Atlas!.Pages[0].Texture);
        }
        else
        {
            var line = Assert.Single(_log.Messages);
            Assert.Contains("Cannot load the skeleton \"/hero\"", line);
            Assert.Contains(error, line);
        }
    }

    [Fact]
    public async Task A_url_without_a_material_gives_the_blank_skeleton_and_says_so()
    {
        UseMaterials(("/other", SkeletonArchive.HeroFiles));
        _files.Use();

        var data = await Loader.LoadSkeletonFromArchiveAsync("/hero");

        Assert.True(data.IsBlank);
        Assert.Contains("names no skeleton file", Assert.Single(_log.Messages));
        Assert.NotSame(Loader.GetEmptySkeleton(), Loader.GetEmptySkeleton());
    }

    [Fact]
    public async Task The_skeleton_is_read_at_a_hundredth_of_its_authored_units()
    {
        UseMaterials(("/hero", SkeletonArchive.HeroFiles));
        _files.Use();

        var data = await Loader.LoadSkeletonFromArchiveAsync("/hero");

        Assert.Equal(0.2f, data.DefaultSkin!.GetAttachment(0, "body")!.Width, 5);
        Assert.Equal((-10f, -5f, 40f, 30f), (data.X, data.Y, data.Width, data.Height));
    }

    [Fact]
    public async Task Two_loads_of_one_skeleton_share_the_page_picture_but_not_the_skeleton()
    {
        UseMaterials(("/hero", SkeletonArchive.HeroFiles));
        _files.Use();

        var first = await Loader.LoadSkeletonFromArchiveAsync("/hero");
        var second = await Loader.LoadSkeletonFromArchiveAsync("/hero");

        Assert.NotSame(first, second);
        Assert.Same(first.Atlas!.Pages[0].Texture, second.Atlas!.Pages[0].Texture);
    }
}
