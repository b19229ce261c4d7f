/*
 * Compares, pixel by pixel, a beginning of a text cut from the uploaded picture of the whole text
 * with a picture drawn for that beginning alone. Each test lays the whole text out once, takes
 * prefixes of that layout and asks TextUploads for their pictures. Parts lists the rectangles of
 * the whole picture to show, and is null when the picture is shown in full. Two further tests
 * cover the cases where each beginning gets an upload of its own. FakeGpu takes the place of the
 * graphics side, so no window is needed.
 */
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>A revealed beginning of a text drawn from the whole text's picture shows exactly the pixels of its own picture.</summary>
public class TextRevealCutTests
{
    /// <summary>
    /// Pairs such as fi, ff, Tj and AV may join or overlap, which makes a clean cut between them
    /// hard.
    /// </summary>
    private const string Latin = "The lanterns along the quay went out one by one, and the tide came in. “Are you coming?” fi ff Tj AV";
    /// <summary>
    /// Thai marks sit above or below their base letter, and Chinese has no spaces to break lines
    /// at.
    /// </summary>
    private const string Mixed = "สวัสดีครับ ไปไหนมา 你好世界，今天天气很好。 Hello there";

    public static TheoryData<string, float, HorizontalAlignment, float, float, int> Texts() => new()
    {
        // text, box width, alignment, line spacing, pixel scale, lines shown at most
        { Latin, 600, HorizontalAlignment.Left, 1f, 1f, int.MaxValue },
        { Latin, 600, HorizontalAlignment.Center, 1f, 0.7111f, int.MaxValue },
        { Latin, 500, HorizontalAlignment.Right, 0.8f, 1.5f, int.MaxValue },
        { Latin, 600, HorizontalAlignment.Left, 1f, 1f, 2 },
        { Mixed, 320, HorizontalAlignment.Left, 1f, 1f, int.MaxValue },
        { Mixed, 320, HorizontalAlignment.Center, 1.2f, 0.5f, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_beginning_shows_the_pixels_of_its_own_picture_from_one_upload(string text, float width, HorizontalAlignment alignment, float spacing, float scale, int maxLines)
    {
        var gpu = new FakeGpu { KeepPixels = true };
        var uploads = new TextUploads<int>(gpu);
        var node = new UiNode("Story");
        var whole = TextEngine.Shared.Layout(new TextLayoutKey(text, FontTable.DefaultFontName, FontStyle.Normal, 40, width, true, spacing, alignment));
        // With fewer than three lines, the case that shows at most two would leave nothing out.
        Assert.True(whole.LineCount >= 3, $"the case needs several lines, it has {whole.LineCount}");

        // Lengths count UTF-16 units, so in the Thai text some fall between a letter and its
        // marks. Both the empty beginning and the full text are included.
        for (var length = 0; length <= text.Length; length++)
        {
            var shown = whole.Prefix(length);
            var lines = Math.Min(shown.LineCount, maxLines);
            var picture = uploads.Get(node, shown, lines, scale, length + 1);
            uploads.EndFrame(length + 1);
            using var own = TextRasterizer.DrawPicture(shown, lines, scale);
            // Uploaded pictures are white with the coverage in alpha, so the expected one is
            // brought to the same form; that is why Differences need compare only alpha.
            using var expected = TextUploads<int>.StraightWhite(own);

            var (leaked, lost, worst) = Differences(expected, gpu.Pixels[picture.Handle], picture.Parts);
            Assert.True(leaked + lost == 0, $"after {length} characters {leaked} pixels show more ink than the beginning's own picture and {lost} less, by up to {worst}");
        }

        // Equal pixels would also come from a separate picture for each beginning; the single
        // upload proves that the cut was used.
        Assert.Equal(1, uploads.Uploads);
        Assert.Single(gpu.Alive);
    }

    /// <summary>
    /// In the first case the centred second line is wider than its 200 box and is not wrapped, so
    /// the whole picture starts further left than that of the short first line. In the second, six
    /// copies of the text at scale 4 make the whole picture too large.
    /// </summary>
    [Theory]
    [InlineData("Short\nA much longer second line that reaches out of its box on both sides", 200f, false, 1f)]
    [InlineData(Latin + " " + Latin + " " + Latin + " " + Latin + " " + Latin + " " + Latin, 600f, true, 4f)]
    public void A_beginning_whose_whole_picture_starts_elsewhere_or_is_too_large_gets_its_own_picture(string text, float width, bool wrap, float scale)
    {
        var uploads = new TextUploads<int>(new FakeGpu());
        var whole = TextEngine.Shared.Layout(new TextLayoutKey(text, FontTable.DefaultFontName, FontStyle.Normal, 40, width, wrap, 1f, HorizontalAlignment.Center));

        for (var length = 1; length <= 4; length++)
            Assert.Null(uploads.Get(new UiNode("Story"), whole.Prefix(length), 1, scale, length).Parts);

        Assert.Equal(4, uploads.Uploads);
    }

    [Fact]
    public void Switched_off_each_beginning_gets_its_own_picture()
    {
        var uploads = new TextUploads<int>(new FakeGpu()) { CutFromWholeText = false };
        // The first test cuts this same layout from one upload, so the ten uploads here come from
        // the switch alone.
        var whole = TextEngine.Shared.Layout(new TextLayoutKey(Latin, FontTable.DefaultFontName, FontStyle.Normal, 40, 600, true, 1f, HorizontalAlignment.Left));

        for (var length = 1; length <= 10; length++)
            Assert.Null(uploads.Get(new UiNode("Story"), whole.Prefix(length), whole.Prefix(length).LineCount, 1f, length).Parts);

        Assert.Equal(10, uploads.Uploads);
    }

    /// <summary>
    /// Pixels where the parts of the whole picture (all of it when there are none) show more coverage
    /// than the beginning's own picture, pixels where they show less, and the largest difference
    /// (outside either picture it is clear).
    /// </summary>
    private static (int Leaked, int Lost, int Worst) Differences(SKBitmap expected, SKBitmap whole, IReadOnlyList<SKRectI>? parts)
    {
        // Walking the larger of both sizes also counts ink that lies beyond the edge of the
        // smaller picture.
        var width = Math.Max(expected.Width, whole.Width);
        var height = Math.Max(expected.Height, whole.Height);
        int leaked = 0, lost = 0, worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var want = x < expected.Width && y < expected.Height ? expected.GetPixel(x, y).Alpha : 0;
                // A null list shows the whole picture, but an empty one shows none of it, since
                // Any is then false.
                var shows = x < whole.Width && y < whole.Height && (parts == null || parts.Any(p => p.Contains(x, y)));
                var got = shows ? whole.GetPixel(x, y).Alpha : 0;
                // With 200 wanted and 180 shown, lost grows by one and worst becomes at least 20.
                if (got > want)
                    leaked++;
                else if (got < want)
                    lost++;
                worst = Math.Max(worst, Math.Abs(got - want));
            }
        }
        return (leaked, lost, worst);
    }
}
