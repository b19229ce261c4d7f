/*
 * Turns a TextLayoutKey into positioned glyphs. Layout answers from its cache or calls Compute
 * under a lock; Compute resolves the primary face, has Shape split the text into runs by face,
 * breaks each paragraph into lines and then places the glyphs. Shaped text is measured in ems and
 * indexed by UTF-16 position, so one shaping serves different sizes and box widths. The shaped
 * cache, the scratch list and the native buffer are shared and unsynchronised, so they may be used
 * only while the lock is held.
 */
using System.Collections.Concurrent;
using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Tandrel.Engine.Text;

/// <summary>
/// Shapes and lays out text headless: runs of one face are shaped with HarfBuzz (so Thai marks and
/// CJK come out right), lines break at spaces and between CJK characters, and overlong words break
/// between clusters. Shaping is cached per text, font and style; layouts per <see cref="TextLayoutKey"/>.
/// </summary>
public sealed class TextEngine
{
    // Widgets keep their own layout, so these caches serve texts shown again soon (a reveal, the dialogue
    // log, a scene come back to): a few screens' worth. Thousands of entries only sat in the oldest
    // generation of a long story (megabytes of glyph arrays) and made every collection slower.
    private const int CacheLimit = 512;

    private static readonly Lazy<TextEngine> SharedEngine = new(() => new TextEngine(new FontTable()));

    private readonly object _gate = new();
    /// <summary>
    /// Concurrent because Layout reads it before taking the lock; writes happen only inside.
    /// </summary>
    private readonly ConcurrentDictionary<TextLayoutKey, TextLayout> _layouts = new();
    private readonly Dictionary<(string, string, FontStyle), ShapedText> _shaped = new();
    // Scratch of the shaper, reused under the lock: every new line of a story is shaped once, and a
    // fresh list and native buffer per text were most of what shaping left behind.
    private readonly List<ShapedGlyph> _shapedScratch = new();
    private readonly Buffer _buffer = new();

    public TextEngine(FontTable fonts)
    {
        Fonts = fonts;
        Rasterizer = new TextRasterizer();
    }

    /// <summary>The process-wide engine over the default font folders.</summary>
    public static TextEngine Shared => SharedEngine.Value;

    public FontTable Fonts { get; }

    public TextRasterizer Rasterizer { get; }

    public int CachedLayoutCount => _layouts.Count;

    public TextLayout Layout(TextLayoutKey key)
    {
        if (_layouts.TryGetValue(key, out var cached))
            return cached;
        TextLayout layout;
        lock (_gate)
        {
            // Another thread may have computed the same key while this one waited for the lock.
            if (_layouts.TryGetValue(key, out cached))
                return cached;
            layout = Compute(key);
            // A full cache is emptied whole rather than entry by entry; layouts already handed out
            // are unaffected.
            if (_layouts.Count >= CacheLimit)
                _layouts.Clear();
            _layouts[key] = layout;
        }
        return layout;
    }

    private TextLayout Compute(TextLayoutKey key)
    {
        var primary = Fonts.Resolve(key.FontName, key.Style);
        var size = key.FontSize;
        var lineHeight = primary.LineHeight * size;
        var ascent = primary.Ascent * size;
        // Without glyphs to place there are no lines, but the line height and ascent are still
        // reported, held at zero or above.
        if (size <= 0 || string.IsNullOrEmpty(key.Text))
            return new TextLayout(key, Array.Empty<TextLine>(), Math.Max(0, lineHeight), Math.Max(0, ascent), 0);

        var shaped = Shape(key.Text, key.FontName, key.Style, primary);
        var text = key.Text;
        var lines = new List<(int Start, int End, float Width)>();
        var preferredWidth = 0f;
        // An infinite width means no cluster overflows, so without wrapping only newlines end a
        // line.
        var maxWidth = key.Wrap ? key.BoxWidth : float.PositiveInfinity;

        var paragraphStart = 0;
        // The bound includes text.Length so that a trailing newline yields a last empty line:
        // "a\n" gives two lines.
        while (paragraphStart <= text.Length)
        {
            var newline = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = newline < 0 ? text.Length : newline;
            // Measured before wrapping, this ends up as the width of the widest paragraph on a
            // single line.
            preferredWidth = MathF.Max(preferredWidth, TrimmedWidth(shaped, text, paragraphStart, paragraphEnd, size));
            BreakParagraph(shaped, text, paragraphStart, paragraphEnd, size, maxWidth, lines);
            if (newline < 0)
                break;
            paragraphStart = newline + 1;
        }

        var placed = new TextLine[lines.Count];
        // Runs forward once across all lines, which works because glyphs are in logical order and
        // lines do not overlap.
        var glyphIndex = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, end, width) = lines[i];
            // The width leaves out trailing white space, so a 150 pixel line centred in a box of
            // 200 starts at 25. A line wider than the box gets a negative x when centred or
            // right-aligned.
            var x = key.Alignment switch
            {
                HorizontalAlignment.Center => (key.BoxWidth - width) / 2f,
                HorizontalAlignment.Right => key.BoxWidth - width,
                _ => 0f,
            };
            // With ascent 16, line height 20 and spacing 1.5 the baselines fall at 16, 46 and 76.
            var baseline = ascent + i * lineHeight * key.LineSpacing;
            var pen = x;
            while (glyphIndex < shaped.Glyphs.Length && shaped.Glyphs[glyphIndex].Cluster < start)
                glyphIndex++;
            var visibleEnd = end;
            while (visibleEnd > start && (LineBreaking.IsSpace(text[visibleEnd - 1]) || text[visibleEnd - 1] == '\r'))
                visibleEnd--;
            // Counts the visible glyphs first so the array can be allocated at its exact size;
            // glyphs of trailing white space are passed over, not placed.
            var lineEnd = glyphIndex;
            var visible = 0;
            for (; lineEnd < shaped.Glyphs.Length && shaped.Glyphs[lineEnd].Cluster < end; lineEnd++)
            {
                if (shaped.Glyphs[lineEnd].Cluster < visibleEnd)
                    visible++;
            }
            var glyphs = visible == 0 ? Array.Empty<PlacedGlyph>() : new PlacedGlyph[visible];
            var placedCount = 0;
            for (; glyphIndex < lineEnd; glyphIndex++)
            {
                var g = shaped.Glyphs[glyphIndex];
                if (g.Cluster >= visibleEnd)
                    continue;
                // Font offsets point up while y grows downwards, so the vertical offset is
                // subtracted.
                glyphs[placedCount++] = new PlacedGlyph(g.Face, g.GlyphId, pen + g.OffsetX * size, baseline - g.OffsetY * size, g.Cluster);
                pen += g.Advance * size;
            }
            placed[i] = new TextLine(start, end - start, x, width, baseline, glyphs);
        }
        return new TextLayout(key, placed, lineHeight, ascent, preferredWidth);
    }

    private static float TrimmedWidth(ShapedText shaped, string text, int start, int end, float size)
    {
        var width = 0f;
        var trimmed = 0f;
        for (var i = start; i < end; i++)
        {
            width += shaped.ClusterAdvance[i] * size;
            // Leading and inner spaces count once something visible follows them; a paragraph of
            // white space alone measures 0.
            if (!LineBreaking.IsSpace(text[i]) && text[i] != '\r')
                trimmed = width;
        }
        return trimmed;
    }

    /// <summary>
    /// Fills lines greedily and appends them to the list. With clusters 10 wide and a limit of 35,
    /// "ab cd" overflows at "d" only if "c" fitted; here "c" would reach 40, so the lines are "ab "
    /// with width 20 and "cd" with width 20.
    /// </summary>
    private static void BreakParagraph(ShapedText shaped, string text, int start, int end, float size, float maxWidth, List<(int, int, float)> lines)
    {
        if (start == end)
        {
            lines.Add((start, end, 0));
            return;
        }
        var lineStart = start;
        var width = 0f;          // width of the line so far, white space included
        var visibleWidth = 0f;   // width without trailing white space
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var i = start;
        while (i < end)
        {
            // Indices inside a cluster carry no advance and are never a place to break.
            if (!shaped.ClusterStart[i])
            {
                i++;
                continue;
            }
            if (i > lineStart && LineBreaking.CanBreakBefore(text, i))
            {
                lastBreak = i;
                widthAtBreak = visibleWidth;
            }
            var advance = shaped.ClusterAdvance[i] * size;
            var isSpace = LineBreaking.IsSpace(text[i]) || text[i] == '\r';
            // White space does not overflow; it hangs past the edge. The 0.01 absorbs float
            // rounding when the box is exactly as wide as the text, and requiring i > lineStart
            // leaves at least one cluster on a line, so even a zero width makes progress.
            if (!isSpace && width + advance > maxWidth + 0.01f && i > lineStart)
            {
                // With no break opportunity on this line the word is cut before the current
                // cluster: "abcde" at 10 each in 25 becomes "ab", "cd", "e".
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                var lineWidth = lastBreak > lineStart ? widthAtBreak : visibleWidth;
                lines.Add((lineStart, breakAt, lineWidth));
                lineStart = breakAt;
                width = 0;
                visibleWidth = 0;
                lastBreak = -1;
                // Clusters between the break and i move to the new line, so their widths are
                // counted again there.
                for (var j = breakAt; j < i; j++)
                {
                    width += shaped.ClusterAdvance[j] * size;
                    if (!LineBreaking.IsSpace(text[j]))
                        visibleWidth = width;
                }
                // i is not advanced, so the same cluster is tested again against the new line.
                continue;
            }
            width += advance;
            if (!isSpace)
                visibleWidth = width;
            i++;
        }
        lines.Add((lineStart, end, visibleWidth));
    }

    private ShapedText Shape(string text, string fontName, FontStyle style, FontFace primary)
    {
        // The primary face is not in the key because it follows from the font name and style.
        var key = (text, fontName, style);
        if (_shaped.TryGetValue(key, out var cached))
            return cached;
        var glyphs = _shapedScratch;
        glyphs.Clear();
        var clusterAdvance = new float[text.Length];
        var clusterStart = new bool[text.Length];

        // Split into runs of one face; marks, joiners and spaces stay with the run they follow.
        var runStart = 0;
        FontFace? runFace = null;
        var index = 0;
        while (index < text.Length)
        {
            var cp = TextChars.CodepointAt(text, index, out var width);
            // Other characters are looked up from the primary again, so text returns to it after a
            // fallback character: "A中B" makes three runs if the primary lacks the middle one. Line
            // ends keep the current face, so they do not split a run.
            FontFace face;
            if (runFace != null && Sticks(cp) && runFace.HasGlyph(cp))
                face = runFace;
            else if (cp == '\n' || cp == '\r')
                face = runFace ?? primary;
            else
                face = Fonts.FaceFor(primary, cp);
            if (runFace != null && !ReferenceEquals(face, runFace))
            {
                ShapeRun(text, runStart, index - runStart, runFace, glyphs);
                runStart = index;
            }
            runFace = face;
            index += width;
        }
        if (runFace != null && index > runStart)
            ShapeRun(text, runStart, index - runStart, runFace, glyphs);

        foreach (var g in glyphs)
        {
            // Several glyphs can share a cluster, such as a base and its mark, so their advances
            // are summed at its first index.
            clusterAdvance[g.Cluster] += g.Advance;
            clusterStart[g.Cluster] = true;
        }
        // Characters without a glyph of their own (a newline) still start a cluster.
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n' || text[i] == '\r')
                clusterStart[i] = true;
        }
        var shaped = new ShapedText(text, glyphs.ToArray(), clusterAdvance, clusterStart);
        // The cached result holds its own array, so the scratch list can be emptied for the next
        // text.
        glyphs.Clear();
        if (_shaped.Count >= CacheLimit)
            _shaped.Clear();
        _shaped[key] = shaped;
        return shaped;
    }

    private static bool Sticks(int cp)
    {
        if (cp is 0x200C or 0x200D || cp is >= 0xFE00 and <= 0xFE0F || cp == ' ')
            return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.Format;
    }

    private void ShapeRun(string text, int start, int length, FontFace face, List<ShapedGlyph> glyphs)
    {
        var buffer = _buffer;
        buffer.ClearContents();
        // The whole text is passed with an offset, so clusters come back as indices into the full
        // text, as Shape and Compute expect.
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        // Lines are built left to right; right-to-left scripts are not laid out by this engine.
        buffer.Direction = Direction.LeftToRight;
        face.ShapingFont.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        // FontFace sets the shaping scale to its units per em, so dividing gives ems: 600 of 1000
        // units is 0.6, or 12 pixels at size 20.
        var em = (float)face.UnitsPerEm;
        for (var i = 0; i < infos.Length; i++)
        {
            var cluster = (int)infos[i].Cluster;
            var ch = cluster < text.Length ? text[cluster] : ' ';
            // Line ends would otherwise draw a glyph and add width; Shape marks their cluster
            // starts itself.
            if (ch == '\n' || ch == '\r')
                continue;
            glyphs.Add(new ShapedGlyph(
                face,
                (ushort)infos[i].Codepoint,
                cluster,
                positions[i].XAdvance / em,
                positions[i].XOffset / em,
                positions[i].YOffset / em));
        }
    }
}
