using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Text;

/// <summary>
/// The laid-out lines of a text in a box of a given width, in pixels. Lines are stacked from the top
/// of the block: the first baseline at the ascent, each further one a line height times the spacing
/// lower. Vertical placement in the rectangle is left to the caller, which knows the box height.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(TextLayoutKey key, IReadOnlyList<TextLine> lines, float lineHeight, float ascent, float preferredWidth)
    {
        Key = key;
        Lines = lines;
        LineHeight = lineHeight;
        Ascent = ascent;
        PreferredWidth = preferredWidth;
    }

    public TextLayoutKey Key { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public int LineCount => Lines.Count;

    /// <summary>Ascent plus descent of the primary face at the font size.</summary>
    public float LineHeight { get; }

    public float Ascent { get; }

    /// <summary>Width of the widest paragraph without wrapping (one unbroken line per paragraph).</summary>
    public float PreferredWidth { get; }

    public float LineAdvance => LineHeight * Key.LineSpacing;

    /// <summary>
    /// For a layout cut by <see cref="Prefix"/>, the whole layout it was cut from (its lines hold the
    /// first glyphs of the whole one's lines), so a backend can draw the beginning from a picture of the whole.
    /// </summary>
    public TextLayout? CutFrom { get; private init; }

    /// <summary>Height of the first <paramref name="lineCount"/> lines.</summary>
    public float HeightOf(int lineCount) => lineCount <= 0 ? 0 : LineHeight + (lineCount - 1) * LineAdvance;

    /// <summary>Height of all lines: the preferred height.</summary>
    public float Height => HeightOf(LineCount);

    /// <summary>Lines that fit entirely in a box of the given height (at least none).</summary>
    public int LinesFitting(float boxHeight)
    {
        var count = 0;
        while (count < LineCount && HeightOf(count + 1) <= boxHeight + 0.01f)
            count++;
        return count;
    }

    /// <summary>
    /// The first <paramref name="length"/> characters of this layout, placed where they stand in the
    /// whole text: the lines they reach, with the glyphs of those characters only. Nothing is shaped
    /// again, and a word being revealed never jumps to the next line. The key names the shown text.
    /// </summary>
    public TextLayout Prefix(int length)
    {
        var text = Key.Text;
        length = Math.Clamp(length, 0, text.Length);
        if (length == text.Length)
            return this;
        var lines = new List<TextLine>(Lines.Count);
        foreach (var line in Lines)
        {
            if (line.Start >= length)
                break;
            var glyphs = line.Glyphs;
            var kept = 0;
            while (kept < glyphs.Count && glyphs[kept].Cluster < length)
                kept++;
            if (kept == glyphs.Count)
            {
                lines.Add(line);
                continue;
            }
            // The line's own glyphs, cut: nothing is copied.
            IReadOnlyList<PlacedGlyph> shown = glyphs is PlacedGlyph[] all ? new ArraySegment<PlacedGlyph>(all, 0, kept) : glyphs.Take(kept).ToArray();
            lines.Add(new TextLine(line.Start, Math.Min(line.Length, length - line.Start), line.X, line.Width, line.Baseline, shown));
        }
        return new TextLayout(Key with { Text = text[..length] }, lines, LineHeight, Ascent, PreferredWidth) { CutFrom = CutFrom ?? this };
    }

    /// <summary>
    /// The area a picture of the first lines must cover, relative to the block's top-left corner
    /// (y down): the box width and the lines' height, widened by a margin for glyph overhang.
    /// </summary>
    public RectF RasterBounds(int lineCount)
    {
        lineCount = Math.Min(lineCount, LineCount);
        var size = Key.FontSize;
        var margin = MathF.Ceiling(size * 0.25f) + 2;
        var left = 0f;
        var right = Key.BoxWidth;
        for (var i = 0; i < lineCount; i++)
        {
            left = MathF.Min(left, Lines[i].X);
            right = MathF.Max(right, Lines[i].X + Lines[i].Width);
        }
        return RectF.FromEdges(left - margin, -margin, right + margin, HeightOf(lineCount) + margin);
    }
}
