/*
 * Pins down when TextUploads makes a new picture of a text, when it hands out one it already has,
 * and when it frees it. The tests drive the frames by hand: Get asks for a node's picture under a
 * frame number, and EndFrame closes that frame and can free pictures. FakeGpu holds the handles
 * still alive, while Uploads counts the pictures made. xUnit creates the class anew for each test,
 * so the cache and the fake start empty.
 */
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Tests.Window;

public class TextUploadsTests
{
    private readonly FakeGpu _gpu = new();
    private readonly TextUploads<int> _uploads;
    private readonly UiNode _node = new("Text");

    /// <summary>
    /// The limit is passed explicitly because the frame numbers in the freeing test depend on it.
    /// </summary>
    public TextUploadsTests() => _uploads = new TextUploads<int>(_gpu, unusedFramesBeforeFree: 120);

    private static TextLayout Layout(string text) =>
        TextEngine.Shared.Layout(new TextLayoutKey(text, FontTable.DefaultFontName, FontStyle.Normal, 40, 600, true, 1f, HorizontalAlignment.Left));

    /// <summary>
    /// Plays a whole frame with a single text; a test that draws several in one frame must call Get
    /// and EndFrame itself.
    /// </summary>
    private TextPicture<int> Draw(UiNode node, TextLayout layout, float scale, long frame)
    {
        var picture = _uploads.Get(node, layout, layout.LineCount, scale, frame);
        _uploads.EndFrame(frame);
        return picture;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.7111f)]
    public void A_standing_text_gets_one_picture_at_exactly_its_pixel_size(float scale)
    {
        var layout = Layout("Crisp at any size");
        var pictures = Enumerable.Range(1, 100).Select(frame => Draw(_node, layout, scale, frame)).Distinct().ToList();

        var picture = Assert.Single(pictures);
        Assert.Equal(1, _uploads.Uploads);
        Assert.Equal(scale, picture.Scale);
        var bounds = layout.RasterBounds(layout.LineCount);
        // Sizes round up so that no part of a pixel is cut off: bounds 101 wide at 0.7111 give
        // 71.8, hence 72 pixels.
        Assert.Equal((int)MathF.Ceiling(bounds.Width * scale), picture.Width);
        Assert.Equal((int)MathF.Ceiling(bounds.Height * scale), picture.Height);
    }

    [Fact]
    public void A_zooming_text_is_drawn_from_coarse_pictures_and_gets_its_exact_one_when_it_stops()
    {
        var layout = Layout("Zoom");
        Draw(_node, layout, 1f, 1);
        var scales = new List<float>();
        // The scale changes in each of these frames, from 1.01 in frame 2 to 1.30 in frame 31.
        for (var frame = 2; frame <= 31; frame++)
            scales.Add(Draw(_node, layout, 1f + frame * 0.01f - 0.01f, frame).Scale);
        // Frame 32 still moves, from 1.30 to 1.31, and so gets the coarse picture; frame 33 is the
        // first to repeat its scale and gets the exact one.
        var resting = Enumerable.Range(32, 5).Select(frame => Draw(_node, layout, 1.31f, frame).Scale).ToList();

        Assert.All(scales, s => Assert.Equal(s, TextRasterizer.QuantizeScale(s)));
        Assert.Equal(new[] { TextRasterizer.QuantizeScale(1.31f), 1.31f, 1.31f, 1.31f, 1.31f }, resting);
        Assert.True(_uploads.Uploads <= 8, $"{_uploads.Uploads} pictures for a zoom over 30 frames");
        Assert.Single(_gpu.Alive);
    }

    [Fact]
    public void A_typewriter_reveal_keeps_only_the_picture_it_shows()
    {
        const string line = "One letter after another";
        for (var frame = 1; frame <= line.Length; frame++)
        {
            // Each beginning is laid out as a text of its own, not as a prefix of a whole layout,
            // so each letter costs an upload.
            Draw(_node, Layout(line[..frame]), 1f, frame);
            Assert.Single(_gpu.Alive);
        }

        Assert.Equal(line.Length, _uploads.Uploads);
    }

    [Fact]
    public void An_outline_and_its_text_share_one_picture_and_two_nodes_at_two_scales_keep_theirs()
    {
        var layout = Layout("Shared");
        var big = new UiNode("Big");
        for (var frame = 1; frame <= 50; frame++)
        {
            for (var copy = 0; copy < 5; copy++)
                _uploads.Get(_node, layout, layout.LineCount, 1f, frame);
            _uploads.Get(big, layout, layout.LineCount, 2.5f, frame);
            _uploads.EndFrame(frame);
        }

        Assert.Equal(2, _uploads.Uploads);
        Assert.Equal(2, _gpu.Alive.Count);
        _uploads.Clear();
        Assert.Empty(_gpu.Alive);
    }

    [Fact]
    public void A_text_no_longer_drawn_is_freed_after_a_while_and_its_node_forgotten()
    {
        Draw(_node, Layout("Gone soon"), 1f, 1);
        // Last drawn in frame 1, the picture has gone unused for more than 120 frames by frame
        // 122, yet it is still alive after 179 and goes at 180. Freeing may come later than the
        // limit.
        for (var frame = 2; frame < 180; frame++)
            _uploads.EndFrame(frame);
        Assert.Single(_gpu.Alive);

        _uploads.EndFrame(180);

        Assert.Empty(_gpu.Alive);
        Assert.Equal((0, 0), (_uploads.Count, _uploads.NodeCount));
    }

    [Fact]
    public void Glyph_coverage_becomes_the_alpha_of_white_pixels()
    {
        using var premultiplied = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The values next to both ends, 1 and 254, would show a rounding error that 0 and 255
        // hide.
        byte[] coverage = { 0, 1, 64, 128, 254, 255 };
        for (var i = 0; i < coverage.Length; i++)
            premultiplied.SetPixel(i % 3, i / 3, new SKColor(coverage[i], coverage[i], coverage[i], coverage[i]));

        using var straight = TextUploads<int>.StraightWhite(premultiplied);

        Assert.Equal((SKColorType.Rgba8888, SKAlphaType.Unpremul), (straight.ColorType, straight.AlphaType));
        var bytes = straight.Bytes;
        // Even a pixel without coverage stays white: 0 becomes 255, 255, 255, 0.
        Assert.Equal(coverage.SelectMany(a => new byte[] { 255, 255, 255, a }), bytes);
    }
}
