using SkiaSharp;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Which pixels of a whole text's picture each glyph leaves ink on. A beginning of the text shows as
/// rectangles of the whole picture that leave out every pixel a hidden glyph touches and keep the
/// rest: the same pixels as a picture of the beginning alone, save where a revealed and a hidden glyph
/// share a pixel (it stays out until the hidden glyph shows, so nothing of a glyph shows early).
/// Every glyph has a generous box from the font's metrics; the pixels it really touches (per row, the
/// first and last column, found by drawing it alone at its place the way the whole picture draws it)
/// are read only for hidden glyphs on rows that also hold revealed ink, and once per glyph, so the
/// work comes a line at a time as the reveal reaches it.
/// </summary>
internal sealed class GlyphBoxes
{
    private readonly TextLayout _whole;
    private readonly RectF _bounds;
    private readonly float _scale;
    private readonly SKRectI[][] _boxes;
    private readonly Ink?[][] _ink;
    private TextLayout? _lastShown;
    private int _lastLines;
    private int _lastWidth;
    private int _lastHeight;
    private IReadOnlyList<SKRectI> _lastParts = Array.Empty<SKRectI>();

    private GlyphBoxes(TextLayout whole, RectF bounds, float scale, SKRectI[][] boxes, int width, int height)
    {
        _whole = whole;
        _bounds = bounds;
        _scale = scale;
        _boxes = boxes;
        _ink = boxes.Select(line => new Ink?[line.Length]).ToArray();
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The glyph boxes of <paramref name="whole"/> in its picture at <paramref name="scale"/> of the given size.</summary>
    public static GlyphBoxes Measure(TextLayout whole, float scale, int width, int height)
    {
        var bounds = whole.RasterBounds(whole.LineCount);
        var boxes = new SKRectI[whole.LineCount][];
        WithFonts(whole, fonts =>
        {
            var ids = new ushort[1];
            for (var i = 0; i < whole.LineCount; i++)
            {
                var glyphs = whole.Lines[i].Glyphs;
                boxes[i] = new SKRectI[glyphs.Count];
                for (var g = 0; g < glyphs.Count; g++)
                {
                    var glyph = glyphs[g];
                    ids[0] = glyph.GlyphId;
                    fonts(glyph.Face).GetGlyphWidths(ids, out var inks, null);
                    var ink = inks[0];
                    if (ink.IsEmpty)
                        continue;
                    // Two pixels wider on every side than the metrics say (the rasteriser moves a glyph by up
                    // to half a pixel); ink off the picture is not drawn at all, and a box wholly off it stays empty.
                    var box = SKRectI.Intersect(new SKRectI(0, 0, width, height), new SKRectI(
                        (int)MathF.Floor((glyph.X + ink.Left - bounds.X) * scale) - 2,
                        (int)MathF.Floor((glyph.Y + ink.Top - bounds.Y) * scale) - 2,
                        (int)MathF.Ceiling((glyph.X + ink.Right - bounds.X) * scale) + 2,
                        (int)MathF.Ceiling((glyph.Y + ink.Bottom - bounds.Y) * scale) + 2));
                    if (box.Width > 0 && box.Height > 0)
                        boxes[i][g] = box;
                }
            }
        });
        return new GlyphBoxes(whole, bounds, scale, boxes, width, height);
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

        // Per row: how far revealed ink may reach (from the boxes: columns with no hidden ink are clear
        // or revealed, so showing more of them changes nothing).
        var reachFirst = new int[height];
        var reachLast = new int[height];
        Array.Fill(reachFirst, int.MaxValue);
        Array.Fill(reachLast, int.MinValue);
        for (var i = 0; i < revealedLines && i < _boxes.Length; i++)
        {
            for (var g = 0; g < Revealed(i); g++)
            {
                var box = _boxes[i][g];
                for (var y = box.Top; y < Math.Min(box.Bottom, height); y++)
                {
                    reachFirst[y] = Math.Min(reachFirst[y], box.Left);
                    reachLast[y] = Math.Max(reachLast[y], box.Right - 1);
                }
            }
        }

        // Per row: whether a hidden glyph may touch it, and where it does on rows with revealed ink.
        var hiddenRow = new bool[height];
        var hidden = new List<(int First, int Last)>?[height];
        Scratch? scratch = null;
        try
        {
            for (var i = 0; i < _boxes.Length; i++)
            {
                for (var g = Revealed(i); g < _boxes[i].Length; g++)
                {
                    var box = _boxes[i][g];
                    if (box.IsEmpty)
                        continue;
                    var meetsRevealed = false;
                    for (var y = box.Top; y < Math.Min(box.Bottom, height); y++)
                    {
                        hiddenRow[y] = true;
                        meetsRevealed |= reachFirst[y] <= reachLast[y];
                    }
                    if (!meetsRevealed)
                        continue;
                    var ink = _ink[i][g] ??= Read(i, g, scratch ??= new Scratch(_whole));
                    for (var r = 0; r < ink.First.Length; r++)
                    {
                        var y = ink.Top + r;
                        if (y < height && ink.First[r] >= 0)
                            (hidden[y] ??= new()).Add((ink.First[r], ink.Last[r]));
                    }
                }
            }
        }
        finally
        {
            scratch?.Dispose();
        }

        // Each row's shown stretches; equal neighbouring rows merge into one rectangle.
        var parts = new List<SKRectI>();
        var open = new List<SKRectI>();
        var row = new List<(int Left, int Right)>();
        for (var y = 0; y <= height; y++)
        {
            row.Clear();
            if (y < height)
            {
                if (!hiddenRow[y])
                    row.Add((0, width));
                else if (reachFirst[y] <= reachLast[y])
                    Stretches(hidden[y], reachFirst[y], Math.Min(reachLast[y] + 1, width), row);
            }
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

    /// <summary>The stretches of [<paramref name="left"/>, <paramref name="right"/>) that no hidden glyph touches.</summary>
    private static void Stretches(List<(int First, int Last)>? hidden, int left, int right, List<(int Left, int Right)> row)
    {
        if (hidden != null)
        {
            hidden.Sort();
            foreach (var (first, last) in hidden)
            {
                if (first >= right)
                    break;
                if (first > left)
                    row.Add((left, first));
                left = Math.Max(left, last + 1);
            }
        }
        if (left < right)
            row.Add((left, right));
    }

    /// <summary>Draws glyph <paramref name="g"/> of line <paramref name="line"/> alone within its box, moved by whole pixels only, and reads off the columns it touches.</summary>
    private unsafe Ink Read(int line, int g, Scratch scratch)
    {
        var box = _boxes[line][g];
        var glyph = _whole.Lines[line].Glyphs[g];
        var (mask, canvas) = scratch.Fit(box.Width, box.Height);
        canvas.ResetMatrix();
        canvas.Clear(SKColors.Transparent);
        // The whole picture's placement, moved by whole pixels: the glyph lands on the same sub-pixel spot.
        canvas.Translate(-box.Left, -box.Top);
        canvas.Scale(_scale);
        canvas.Translate(-_bounds.X, -_bounds.Y);
        using (var builder = new SKTextBlobBuilder())
        {
            var run = builder.AllocatePositionedRun(scratch.Font(glyph.Face), 1);
            run.Glyphs[0] = glyph.GlyphId;
            run.Positions[0] = new SKPoint(glyph.X, glyph.Y);
            using var blob = builder.Build();
            if (blob != null)
                canvas.DrawText(blob, 0, 0, scratch.Paint);
        }
        var first = new int[box.Height];
        var last = new int[box.Height];
        var pixels = (byte*)mask.GetPixels();
        var stride = mask.RowBytes;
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
        }
        return new Ink(box.Top, first, last);
    }

    private static void WithFonts(TextLayout whole, Action<Func<FontFace, SKFont>> use)
    {
        var fonts = new Dictionary<FontFace, SKFont>();
        try
        {
            use(face =>
            {
                if (!fonts.TryGetValue(face, out var font))
                    fonts[face] = font = face.CreateSkiaFont(whole.Key.FontSize);
                return font;
            });
        }
        finally
        {
            foreach (var font in fonts.Values)
                font.Dispose();
        }
    }

    /// <summary>A glyph's ink: for each pixel row of its box from <see cref="Top"/>, the first and last column it touches (-1 for none).</summary>
    private sealed record Ink(int Top, int[] First, int[] Last);

    /// <summary>One mask, canvas, paint and set of fonts for the glyphs read in one go.</summary>
    private sealed class Scratch : IDisposable
    {
        private readonly TextLayout _whole;
        private readonly Dictionary<FontFace, SKFont> _fonts = new();
        private SKBitmap? _mask;
        private SKCanvas? _canvas;

        public Scratch(TextLayout whole) => _whole = whole;

        public SKPaint Paint { get; } = new() { Color = SKColors.White, IsAntialias = true };

        public SKFont Font(FontFace face) =>
            _fonts.TryGetValue(face, out var font) ? font : _fonts[face] = face.CreateSkiaFont(_whole.Key.FontSize);

        /// <summary>The mask, grown when a glyph needs more room.</summary>
        public (SKBitmap Mask, SKCanvas Canvas) Fit(int width, int height)
        {
            if (_mask == null || _canvas == null || _mask.Width < width || _mask.Height < height)
            {
                var size = new SKImageInfo(Math.Max(width, _mask?.Width ?? 0), Math.Max(height, _mask?.Height ?? 0), SKColorType.Alpha8, SKAlphaType.Premul);
                _canvas?.Dispose();
                _mask?.Dispose();
                _mask = new SKBitmap(size);
                _canvas = new SKCanvas(_mask);
            }
            return (_mask, _canvas);
        }

        public void Dispose()
        {
            _canvas?.Dispose();
            _mask?.Dispose();
            Paint.Dispose();
            foreach (var font in _fonts.Values)
                font.Dispose();
        }
    }
}
