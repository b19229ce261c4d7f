using SkiaSharp;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Window;

/// <summary>
/// The GPU copies of text pictures, rasterised at the real pixel size they are shown at, so a text is
/// crisp at any window size. A text whose scale keeps changing (a zoom tween) would need a new picture
/// every frame; while a node's scale moves it is drawn from pictures on a coarse grid of scales, and once
/// the scale holds still for a frame it gets its exact picture. A node's picture that it no longer shows
/// (its text changed, as in a typewriter reveal) is freed at the end of the frame unless something else
/// drew it; others go when not drawn for a while. A beginning of a text (a typewriter reveal) is drawn
/// from the picture of the whole text, cut to the revealed glyphs (<see cref="GlyphBoxes"/>), so a
/// typing text is rasterised and uploaded once instead of once per character.
/// </summary>
internal sealed class TextUploads<THandle>
{
    private readonly IGpuUploader<THandle> _gpu;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<UiNode, NodeState> _nodes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Key> _superseded = new();
    private readonly List<Key> _freed = new();
    private readonly List<UiNode> _gone = new();

    public TextUploads(IGpuUploader<THandle> gpu, int unusedFramesBeforeFree = 120)
    {
        _gpu = gpu;
        UnusedFramesBeforeFree = unusedFramesBeforeFree;
    }

    public int UnusedFramesBeforeFree { get; }

    /// <summary>Beginnings of a text are drawn from the whole text's picture; off, each gets its own picture.</summary>
    public bool CutFromWholeText { get; set; } = true;

    /// <summary>Pictures rasterised and uploaded so far.</summary>
    public long Uploads { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Nodes whose last picture is remembered (forgotten once they are not drawn for a while).</summary>
    public int NodeCount => _nodes.Count;

    /// <summary>The picture for <paramref name="lines"/> lines of <paramref name="layout"/> shown by <paramref name="node"/> at <paramref name="pixelScale"/>.</summary>
    public TextPicture<THandle> Get(UiNode node, TextLayout layout, int lines, float pixelScale, long frame)
    {
        if (!_nodes.TryGetValue(node, out var state))
        {
            state = new NodeState { Scale = pixelScale, Settled = true, Frame = frame };
            _nodes[node] = state;
        }
        else if (state.Frame != frame)
        {
            // Decided once a frame, so an outline's copies and the text itself share one picture.
            state.Settled = state.Scale == pixelScale;
            state.Scale = pixelScale;
            state.Frame = frame;
            if (state.Shown is { } before)
                _superseded.Add(before);
        }
        var scale = state.Settled ? pixelScale : TextRasterizer.QuantizeScale(pixelScale);
        if (CutFromWholeText && Cut(layout, lines, scale, frame) is { } cut)
        {
            state.Shown = cut.Key;
            return cut.Picture;
        }
        var key = new Key(layout, lines, scale);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = Upload(layout, lines, scale);
            _entries[key] = entry;
        }
        entry.LastUsed = frame;
        state.Shown = key;
        return new TextPicture<THandle>(entry.Handle, scale, entry.Width, entry.Height);
    }

    /// <summary>
    /// The whole text's picture, cut to what <paramref name="lines"/> lines of <paramref name="layout"/>
    /// show, when the layout is a beginning of a longer text (or shows fewer lines than it has) and both
    /// pictures start at the same pixel; null otherwise.
    /// </summary>
    private (Key Key, TextPicture<THandle> Picture)? Cut(TextLayout layout, int lines, float scale, long frame)
    {
        var whole = layout.CutFrom ?? layout;
        if (ReferenceEquals(whole, layout) && lines >= layout.LineCount)
            return null;
        var wholeBounds = whole.RasterBounds(whole.LineCount);
        var shownBounds = layout.RasterBounds(lines);
        // Both pictures must start at the same pixel at a scale drawn as asked. A whole text far larger than
        // a screen (shown a few lines at a time in its box) keeps a picture of what shows instead.
        if (wholeBounds.X != shownBounds.X || wholeBounds.Y != shownBounds.Y || scale is < 1f / 16f or > 64f)
            return null;
        var width = (int)MathF.Ceiling(wholeBounds.Width * scale);
        var height = (int)MathF.Ceiling(wholeBounds.Height * scale);
        if (width > 4096 || height > 4096)
            return null;
        var key = new Key(whole, whole.LineCount, scale);
        _entries.TryGetValue(key, out var entry);
        // A text that is not being revealed and shows fewer lines than it has uses a whole picture only
        // when one is there already (its reveal just ended): a picture of lines it never shows would waste memory.
        if (entry == null && layout.CutFrom == null)
            return null;
        if (entry == null)
        {
            entry = Upload(whole, whole.LineCount, scale);
            _entries[key] = entry;
        }
        entry.Boxes ??= GlyphBoxes.Measure(whole, scale, entry.Width, entry.Height);
        var parts = entry.Boxes.PartsShowing(layout, lines, (int)MathF.Ceiling(shownBounds.Width * scale), (int)MathF.Ceiling(shownBounds.Height * scale));
        entry.LastUsed = frame;
        return (key, new TextPicture<THandle>(entry.Handle, scale, entry.Width, entry.Height, parts));
    }

    private Entry Upload(TextLayout layout, int lines, float scale)
    {
        using var picture = TextRasterizer.DrawPicture(layout, lines, scale);
        using var pixels = StraightWhite(picture);
        Uploads++;
        return new Entry(_gpu.Upload(pixels), pixels.Width, pixels.Height);
    }

    /// <summary>Frees what was left behind in this frame, and (every so often) what has not been drawn for a while.</summary>
    public void EndFrame(long frame)
    {
        foreach (var key in _superseded)
        {
            if (_entries.TryGetValue(key, out var entry) && entry.LastUsed != frame)
                _freed.Add(key);
        }
        _superseded.Clear();
        if (frame % 60 == 0)
        {
            foreach (var (key, entry) in _entries)
            {
                if (frame - entry.LastUsed > UnusedFramesBeforeFree)
                    _freed.Add(key);
            }
            foreach (var (node, state) in _nodes)
            {
                if (frame - state.Frame > UnusedFramesBeforeFree)
                    _gone.Add(node);
            }
            foreach (var node in _gone)
                _nodes.Remove(node);
            _gone.Clear();
        }
        foreach (var key in _freed)
        {
            if (_entries.Remove(key, out var entry))
                _gpu.Free(entry.Handle);
        }
        _freed.Clear();
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values)
            _gpu.Free(entry.Handle);
        _entries.Clear();
        _nodes.Clear();
        _superseded.Clear();
    }

    /// <summary>
    /// Text pictures are premultiplied white coverage; the window blends straight alpha, so every pixel
    /// becomes white with the coverage as alpha (white even where clear, so filtering never darkens an edge).
    /// </summary>
    internal static unsafe SKBitmap StraightWhite(SKBitmap premultipliedWhite)
    {
        var width = premultipliedWhite.Width;
        var height = premultipliedWhite.Height;
        var result = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var source = (byte*)premultipliedWhite.GetPixels();
        var target = (uint*)result.GetPixels();
        var count = width * height;
        for (var i = 0; i < count; i++)
            target[i] = 0x00FFFFFFu | ((uint)source[i * 4 + 3] << 24);
        return result;
    }

    private readonly record struct Key(TextLayout Layout, int Lines, float Scale);

    private sealed class Entry
    {
        public Entry(THandle handle, int width, int height)
        {
            Handle = handle;
            Width = width;
            Height = height;
        }

        public THandle Handle { get; }

        public int Width { get; }

        public int Height { get; }

        /// <summary>Where the glyphs of a whole text's picture lie, once a beginning of it was drawn from it.</summary>
        public GlyphBoxes? Boxes;

        public long LastUsed;
    }

    private sealed class NodeState
    {
        public float Scale;
        public bool Settled;
        public Key? Shown;
        public long Frame;
    }
}
