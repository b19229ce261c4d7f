/*
 * Checks how Atlas.Parse turns atlas text into pages and regions, and how a region gives its
 * texture coordinates. Parsing takes the text and, optionally, the textures for its pages;
 * FindRegion then looks a region up by name, and Uvs maps its picture corners onto the page.
 * Regions are compared as one formatted string, so a failure shows all the fields together.
 */
using System.Numerics;
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Tests.Media.Skeletons;

public class AtlasTests
{
    public static TheoryData<string, string, string> Regions => new()
    {
        // New form: bounds, offsets, rotate in degrees.
        { "a.png\nsize: 128, 64\nhead\nbounds: 2, 4, 30, 40\noffsets: 1, 2, 34, 44\nrotate: 90", "head", "a.png 128x64 | 2,4 30x40 90° off 1,2 orig 34x44" },
        { "a.png\nsize: 128, 64\nhead\nbounds: 2, 4, 30, 40", "head", "a.png 128x64 | 2,4 30x40 0° off 0,0 orig 30x40" },
        { "a.png\nhead\nbounds: 2, 4, 30, 40\nrotate: 270", "head", "a.png 16x8 | 2,4 30x40 270° off 0,0 orig 30x40" },
        { "a.png\nhead\nbounds: 2, 4, 30, 40\nrotate: -90", "head", "a.png 16x8 | 2,4 30x40 270° off 0,0 orig 30x40" },
        // Older form: a blank line first, indented region lines, rotate as true or false.
        { "\na.png\nsize: 256, 256\nformat: RGBA8888\nfilter: Linear,Linear\nrepeat: none\nleg\n  rotate: true\n  xy: 10, 20\n  size: 5, 6\n  orig: 7, 8\n  offset: 1, 1\n  index: -1", "leg", "a.png 256x256 | 10,20 5x6 90° off 1,1 orig 7x8" },
        { "\na.png\nsize: 256, 256\nleg\n  rotate: false\n  xy: 10, 20\n  size: 5, 6", "leg", "a.png 256x256 | 10,20 5x6 0° off 0,0 orig 5x6" },
        // A blank line ends a page: the next name is a page of its own, with its own texture.
        { "a.png\nsize: 32, 32\nx\nbounds: 0, 0, 1, 1\n\nb.png\nsize: 64, 64\ny\nbounds: 3, 3, 2, 2", "y", "b.png 64x64 | 3,3 2x2 0° off 0,0 orig 2x2" },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void An_atlas_reads_pages_and_regions_in_both_forms(string text, string region, string expected)
    {
        // Carriage returns are added so that names and numbers must also read cleanly from Windows
        // line endings. No texture is called a.png, so that page takes the first by place, and its
        // 16x8 size stands in when the text has no size line. A size in the text wins, as b.png's
        // 64x64 does over its texture's 16x8.
        var atlas = Atlas.Parse(text.Replace("\n", "\r\n"), new[] { new Texture2D(16, 8, "other.png"), new Texture2D(16, 8, "b.png") });

        var r = atlas.FindRegion(region)!;
        Assert.Equal(expected, $"{r.Page.Name} {r.Page.Width}x{r.Page.Height} | {r.X},{r.Y} {r.Width}x{r.Height} {r.Degrees}° off {r.OffsetX},{r.OffsetY} orig {r.OriginalWidth}x{r.OriginalHeight}");
    }

    [Fact]
    public void Pages_take_their_texture_by_file_name_else_by_their_place()
    {
        var first = new Texture2D(4, 4, "Assets/x/one.png");
        var second = new Texture2D(4, 4, "Assets/x/two.png");

        // Only the file name counts, not the folder: two.png finds the second texture although its
        // page comes first. three.png matches no name and takes the texture at its own index, 1,
        // which is the same one. four.png has index 2, past the end of the array, and gets null.
        var atlas = Atlas.Parse("two.png\nr\nbounds: 0,0,1,1\n\nthree.png\ns\nbounds: 0,0,1,1\n\nfour.png\nt\nbounds: 0,0,1,1", new[] { first, second });

        Assert.Same(second, atlas.Pages[0].Texture);
        Assert.Same(second, atlas.Pages[1].Texture);
        Assert.Null(atlas.Pages[2].Texture);
    }

    [Theory]
    [InlineData("size: 2, 2\na.png", "before any page")]
    [InlineData("a.png\nr\nbounds: 1, 2, x, 4", "not a whole number")]
    [InlineData("a.png\nr\nbounds: 1, 2", "missing")]
    [InlineData("a.png\nr\nbounds: 1, 2, 3, 4\nrotate: 45", "quarter turns")]
    [InlineData("a.png\nr\nbounds: 1, 2, 3, 4\nrotate: maybe", "not true, false")]
    public void An_atlas_line_that_does_not_read_says_which_and_why(string text, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => Atlas.Parse(text));

        Assert.Contains(reason, error.Message);
        Assert.Contains("atlas line", error.Message);
    }

    /// <summary>
    /// Corners run top-left, top-right, bottom-right, bottom-left of the picture. Bounds give the
    /// size before turning, so 20x10 upright reaches 20/64 = 0.3125 and 10/32 = 0.3125, while a
    /// quarter turn swaps the sides on the page and reaches 10/64 = 0.15625 and 20/32 = 0.625.
    /// </summary>
    [Theory]
    // Upright: the picture's corners are the page rectangle's own (top-down texture coordinates).
    [InlineData(0, "0,0 0.3125,0 0.3125,0.3125 0,0.3125")]
    // Turned a quarter: the page rectangle is 10 wide, 20 high; the picture's top-left sits at its bottom-left.
    [InlineData(90, "0,0.625 0,0 0.15625,0 0.15625,0.625")]
    [InlineData(180, "0.3125,0.3125 0,0.3125 0,0 0.3125,0")]
    [InlineData(270, "0.15625,0 0.15625,0.625 0,0.625 0,0")]
    public void A_turned_region_maps_the_pictures_corners_round_its_page_rectangle(int degrees, string expected)
    {
        var atlas = Atlas.Parse($"p.png\nsize: 64, 32\nr\nbounds: 0, 0, 20, 10\nrotate: {degrees}");

        var uvs = atlas.FindRegion("r")!.Uvs();

        Assert.Equal(expected, string.Join(" ", uvs.Select(Text)));
    }

    private static string Text(Vector2 v) => FormattableString.Invariant($"{v.X:0.#####},{v.Y:0.#####}");
}
