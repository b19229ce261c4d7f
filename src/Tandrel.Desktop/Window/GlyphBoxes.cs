using SkiaSharp;
using Tandrel.Engine.Text;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Where each glyph of a whole text's picture may leave ink, in picture pixels. A beginning of the
/// text then shows as up to two rectangles of the whole picture: everything above the first hidden
/// glyph, and beside the partly revealed line the side away from its hidden glyphs. No hidden glyph's
/// box reaches into either, so they hold exactly the revealed glyphs' pixels, the same as a picture of
/// the beginning alone, save where a revealed glyph shares pixels with a hidden one.
/// </summary>
internal sealed class GlyphBoxes
{
    private readonly SKRectI[][] _lines;
    private TextLayout? _lastShown;
    private int _lastLines;
    private IReadOnlyList<SKRectI> _lastParts = Array.Empty<SKRectI>();

    private GlyphBoxes(SKRectI[][] lines, int width, int height)
    {
        _lines = lines;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The glyph boxes of all lines of <paramref name="whole"/> in its picture at <paramref name="scale"/> of the given size.</summary>
    public static GlyphBoxes Measure(TextLayout whole, float scale, int width, int height)
    {
        var bounds = whole.RasterBounds(whole.LineCount);
        var fonts = new Dictionary<FontFace, SKFont>();
        var lines = new SKRectI[whole.LineCount][];
        try
        {
            for (var i = 0; i < whole.LineCount; i++)
            {
                var glyphs = whole.Lines[i].Glyphs;
                var boxes = new SKRectI[glyphs.Count];
                var ids = new ushort[1];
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
                    // The pixels the ink may touch: the rasteriser places a glyph on a quarter pixel across and
                    // a whole pixel down, so the outline may land up to half a pixel from where it is laid out.
                    // Ink off the picture is not drawn at all; a box wholly off it stays empty.
                    var box = SKRectI.Intersect(new SKRectI(0, 0, width, height), new SKRectI(
                        (int)MathF.Floor((glyph.X + ink.Left - bounds.X) * scale - 0.5f),
                        (int)MathF.Floor((glyph.Y + ink.Top - bounds.Y) * scale - 0.5f),
                        (int)MathF.Ceiling((glyph.X + ink.Right - bounds.X) * scale + 0.5f),
                        (int)MathF.Ceiling((glyph.Y + ink.Bottom - bounds.Y) * scale + 0.5f)));
                    if (box.Width > 0 && box.Height > 0)
                        boxes[g] = box;
                }
                lines[i] = boxes;
            }
        }
        finally
        {
            foreach (var font in fonts.Values)
                font.Dispose();
        }
        return new GlyphBoxes(lines, width, height);
    }

    /// <summary>
    /// The rectangles of the whole picture that show the first <paramref name="lines"/> lines of
    /// <paramref name="shown"/> (a beginning of the whole text).
    /// Nothing beyond <paramref name="shownWidth"/> × <paramref name="shownHeight"/>, the size of the
    /// beginning's own picture, shows: that picture has the same top-left pixel as the whole one.
    /// </summary>
    public IReadOnlyList<SKRectI> PartsShowing(TextLayout shown, int lines, int shownWidth, int shownHeight)
    {
        // An outline draws the same text several times a frame.
        if (ReferenceEquals(shown, _lastShown) && lines == _lastLines)
            return _lastParts;
        _lastShown = shown;
        _lastLines = lines;
        var frame = new SKRectI(0, 0, Math.Min(shownWidth, Width), Math.Min(shownHeight, Height));
        return _lastParts = Cut(shown, lines).Select(part => SKRectI.Intersect(part, frame)).Where(part => part.Width > 0 && part.Height > 0).ToArray();
    }

    private SKRectI[] Cut(TextLayout shown, int lines)
    {
        var revealedLines = Math.Min(lines, shown.LineCount);
        int Revealed(int line) => line < revealedLines ? shown.Lines[line].Glyphs.Count : 0;

        // The first line with a hidden glyph that leaves ink.
        var partial = -1;
        for (var i = 0; i < _lines.Length && partial < 0; i++)
        {
            for (var g = Revealed(i); g < _lines[i].Length; g++)
            {
                if (!_lines[i][g].IsEmpty)
                {
                    partial = i;
                    break;
                }
            }
        }
        if (partial < 0)
            return new[] { new SKRectI(0, 0, Width, Height) };

        int hiddenTop = int.MaxValue, belowTop = Height, hiddenLeft = int.MaxValue, hiddenRight = int.MinValue;
        for (var i = partial; i < _lines.Length; i++)
        {
            for (var g = Revealed(i); g < _lines[i].Length; g++)
            {
                var box = _lines[i][g];
                if (box.IsEmpty)
                    continue;
                hiddenTop = Math.Min(hiddenTop, box.Top);
                if (i > partial)
                    belowTop = Math.Min(belowTop, box.Top);
                else
                {
                    hiddenLeft = Math.Min(hiddenLeft, box.Left);
                    hiddenRight = Math.Max(hiddenRight, box.Right);
                }
            }
        }
        belowTop = Math.Max(belowTop, hiddenTop);
        var above = new SKRectI(0, 0, Width, hiddenTop);
        // Left-to-right text is revealed on the left of its hidden glyphs, right-to-left text on the right:
        // the side with more of the partial line's revealed ink. Ink of a revealed glyph that shares
        // columns with a hidden one (a kerned pair, an overhanging letter) is left out until the next
        // character shows, rather than letting a piece of the hidden glyph show early.
        var left = new SKRectI(0, hiddenTop, hiddenLeft, belowTop);
        var right = new SKRectI(hiddenRight, hiddenTop, Width, belowTop);
        long onLeft = 0, onRight = 0;
        for (var g = 0; g < Revealed(partial); g++)
        {
            onLeft += Area(SKRectI.Intersect(left, _lines[partial][g]));
            onRight += Area(SKRectI.Intersect(right, _lines[partial][g]));
        }
        return new[] { above, onRight > onLeft ? right : left };
    }

    private static long Area(SKRectI r) => r.Width > 0 && r.Height > 0 ? (long)r.Width * r.Height : 0;
}
