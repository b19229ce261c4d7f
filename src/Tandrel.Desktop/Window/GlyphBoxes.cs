using SkiaSharp;
using Tandrel.Engine.Text;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Which pixels of a whole text's picture each glyph leaves ink on: per pixel row of the glyph, the
/// first and last column it touches (found by drawing the glyph alone at its place, the way the whole
/// picture draws it). A beginning of the text then shows as rectangles of the whole picture that hold
/// every revealed glyph's ink and no hidden glyph's: the same pixels as a picture of the beginning
/// alone, save where a revealed and a hidden glyph share a pixel (that pixel stays out until the hidden
/// glyph shows, so nothing of a glyph shows early).
/// </summary>
internal sealed class GlyphBoxes
{
    private readonly Glyph[][] _lines;
    private TextLayout? _lastShown;
    private int _lastLines;
    private int _lastWidth;
    private int _lastHeight;
    private IReadOnlyList<SKRectI> _lastParts = Array.Empty<SKRectI>();

    private GlyphBoxes(Glyph[][] lines, int width, int height)
    {
        _lines = lines;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The ink of every glyph of <paramref name="whole"/> in its picture at <paramref name="scale"/> of the given size.</summary>
    public static GlyphBoxes Measure(TextLayout whole, float scale, int width, int height)
    {
        var bounds = whole.RasterBounds(whole.LineCount);
        var fonts = new Dictionary<FontFace, SKFont>();
        var lines = new Glyph[whole.LineCount][];
        var ids = new ushort[1];
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        SKBitmap? scratch = null;
        SKCanvas? canvas = null;
        try
        {
            for (var i = 0; i < whole.LineCount; i++)
            {
                var glyphs = whole.Lines[i].Glyphs;
                var measured = new Glyph[glyphs.Count];
                for (var g = 0; g < glyphs.Count; g++)
                {
                    var glyph = glyphs[g];
                    if (!fonts.TryGetValue(glyph.Face, out var font))
                        fonts[glyph.Face] = font = glyph.Face.CreateSkiaFont(whole.Key.FontSize);
                    ids[0] = glyph.GlyphId;
                    font.GetGlyphWidths(ids, out var inks, null);
                    var ink = inks[0];
                    if (ink.IsEmpty)
                        continue;
                    // A generous box around the ink (the rasteriser moves a glyph by up to half a pixel),
                    // on the picture: ink off the picture is not drawn at all.
                    var box = SKRectI.Intersect(new SKRectI(0, 0, width, height), new SKRectI(
                        (int)MathF.Floor((glyph.X + ink.Left - bounds.X) * scale) - 2,
                        (int)MathF.Floor((glyph.Y + ink.Top - bounds.Y) * scale) - 2,
                        (int)MathF.Ceiling((glyph.X + ink.Right - bounds.X) * scale) + 2,
                        (int)MathF.Ceiling((glyph.Y + ink.Bottom - bounds.Y) * scale) + 2));
                    if (box.Width <= 0 || box.Height <= 0)
                        continue;
                    // One scratch mask for all glyphs, grown when a glyph needs more room.
                    if (scratch == null || scratch.Width < box.Width || scratch.Height < box.Height)
                    {
                        var size = new SKImageInfo(Math.Max(box.Width, scratch?.Width ?? 0), Math.Max(box.Height, scratch?.Height ?? 0), SKColorType.Alpha8, SKAlphaType.Premul);
                        canvas?.Dispose();
                        scratch?.Dispose();
                        scratch = new SKBitmap(size);
                        canvas = new SKCanvas(scratch);
                    }
                    measured[g] = Ink(scratch, canvas!, font, paint, glyph, bounds, scale, box);
                }
                lines[i] = measured;
            }
        }
        finally
        {
            canvas?.Dispose();
            scratch?.Dispose();
            foreach (var font in fonts.Values)
                font.Dispose();
        }
        return new GlyphBoxes(lines, width, height);
    }

    /// <summary>Draws one glyph alone within <paramref name="box"/>, moved by whole pixels only, and reads off the columns it touches.</summary>
    private static unsafe Glyph Ink(SKBitmap mask, SKCanvas canvas, SKFont font, SKPaint paint, PlacedGlyph glyph, Tandrel.Engine.Ui.RectF bounds, float scale, SKRectI box)
    {
        canvas.ResetMatrix();
        canvas.Clear(SKColors.Transparent);
        // The whole picture's placement, moved by whole pixels: the glyph lands on the same sub-pixel spot.
        canvas.Translate(-box.Left, -box.Top);
        canvas.Scale(scale);
        canvas.Translate(-bounds.X, -bounds.Y);
        using (var builder = new SKTextBlobBuilder())
        {
            var run = builder.AllocatePositionedRun(font, 1);
            run.Glyphs[0] = glyph.GlyphId;
            run.Positions[0] = new SKPoint(glyph.X, glyph.Y);
            using var blob = builder.Build();
            if (blob != null)
                canvas.DrawText(blob, 0, 0, paint);
        }
        var first = new int[box.Height];
        var last = new int[box.Height];
        var pixels = (byte*)mask.GetPixels();
        var stride = mask.RowBytes;
        int top = -1, bottom = -1;
        for (var y = 0; y < box.Height; y++)
        {
            first[y] = -1;
            last[y] = -1;
            var row = pixels + y * stride;
            for (var x = 0; x < box.Width; x++)
            {
                if (row[x] == 0)
                    continue;
                if (first[y] < 0)
                    first[y] = box.Left + x;
                last[y] = box.Left + x;
            }
            if (first[y] >= 0)
            {
                top = top < 0 ? y : top;
                bottom = y;
            }
        }
        if (top < 0)
            return default;
        return new Glyph(box.Top + top, first[top..(bottom + 1)], last[top..(bottom + 1)]);
    }

    /// <summary>
    /// The rectangles of the whole picture that show the first <paramref name="lines"/> lines of
    /// <paramref name="shown"/> (a beginning of the whole text). Nothing beyond
    /// <paramref name="shownWidth"/> × <paramref name="shownHeight"/>, the size of the beginning's own
    /// picture, shows: that picture has the same top-left pixel as the whole one.
    /// </summary>
    public IReadOnlyList<SKRectI> PartsShowing(TextLayout shown, int lines, int shownWidth, int shownHeight)
    {
        // An outline draws the same text several times a frame.
        if (ReferenceEquals(shown, _lastShown) && lines == _lastLines && shownWidth == _lastWidth && shownHeight == _lastHeight)
            return _lastParts;
        _lastShown = shown;
        _lastLines = lines;
        _lastWidth = shownWidth;
        _lastHeight = shownHeight;
        return _lastParts = Cut(shown, lines, Math.Min(shownWidth, Width), Math.Min(shownHeight, Height));
    }

    private List<SKRectI> Cut(TextLayout shown, int lines, int width, int height)
    {
        var revealedLines = Math.Min(lines, shown.LineCount);
        int Revealed(int line) => line < revealedLines ? shown.Lines[line].Glyphs.Count : 0;

        // Per row: the columns hidden glyphs touch (first to last of each), and how far revealed ink reaches.
        var hidden = new List<(int First, int Last)>?[height];
        var revealedFirst = new int[height];
        var revealedLast = new int[height];
        Array.Fill(revealedFirst, int.MaxValue);
        Array.Fill(revealedLast, int.MinValue);
        for (var i = 0; i < _lines.Length; i++)
        {
            var glyphs = _lines[i];
            for (var g = 0; g < glyphs.Length; g++)
            {
                if (glyphs[g] is not { First: { } firsts, Last: { } lasts, Top: var top })
                    continue;
                var isRevealed = g < Revealed(i);
                for (var r = 0; r < firsts.Length; r++)
                {
                    var y = top + r;
                    if (y >= height || firsts[r] < 0)
                        continue;
                    if (isRevealed)
                    {
                        revealedFirst[y] = Math.Min(revealedFirst[y], firsts[r]);
                        revealedLast[y] = Math.Max(revealedLast[y], lasts[r]);
                    }
                    else
                        (hidden[y] ??= new()).Add((firsts[r], lasts[r]));
                }
            }
        }

        // Each row's shown stretches; equal neighbouring rows merge into one rectangle.
        var parts = new List<SKRectI>();
        var open = new List<SKRectI>();
        var row = new List<(int Left, int Right)>();
        for (var y = 0; y <= height; y++)
        {
            row.Clear();
            if (y < height)
                Stretches(hidden[y], revealedFirst[y], revealedLast[y], width, row);
            var same = row.Count == open.Count;
            for (var k = 0; same && k < row.Count; k++)
                same = row[k].Left == open[k].Left && row[k].Right == open[k].Right;
            if (same)
            {
                for (var k = 0; k < open.Count; k++)
                    open[k] = open[k] with { Bottom = y + 1 };
                continue;
            }
            parts.AddRange(open);
            open.Clear();
            foreach (var (left, right) in row)
                open.Add(new SKRectI(left, y, right, y + 1));
        }
        return parts;
    }

    /// <summary>A row's stretches to show: all of it without hidden ink, else the revealed ink's reach minus what hidden glyphs touch.</summary>
    private static void Stretches(List<(int First, int Last)>? hidden, int revealedFirst, int revealedLast, int width, List<(int Left, int Right)> row)
    {
        if (hidden == null)
        {
            row.Add((0, width));
            return;
        }
        if (revealedFirst > revealedLast)
            return;
        hidden.Sort();
        var left = revealedFirst;
        var right = Math.Min(revealedLast + 1, width);
        foreach (var (first, last) in hidden)
        {
            if (first >= right)
                break;
            if (first > left)
                row.Add((left, first));
            left = Math.Max(left, last + 1);
        }
        if (left < right)
            row.Add((left, right));
    }

    /// <summary>A glyph's ink: for each pixel row from <see cref="Top"/>, the first and last column it touches (-1 for none).</summary>
    private readonly record struct Glyph(int Top, int[]? First, int[]? Last);
}
