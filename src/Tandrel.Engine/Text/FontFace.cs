using HarfBuzzSharp;
using SkiaSharp;

namespace Tandrel.Engine.Text;

/// <summary>
/// One loaded font face: the Skia typeface that draws it and the HarfBuzz font that shapes it, both
/// from the same file and face index so glyph numbers agree. Metrics are in em units (font units
/// divided by units per em), so a layout scales them by the font size.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HarfBuzzSharp.Font _font;

    private FontFace(string name, string source, SKTypeface typeface, Blob blob, int index, bool syntheticBold, bool syntheticItalic)
    {
        Name = name;
        Source = source;
        Typeface = typeface;
        _blob = blob;
        _face = new Face(blob, index);
        _font = new HarfBuzzSharp.Font(_face);
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        _font.SetScale(UnitsPerEm, UnitsPerEm);
        if (_font.TryGetHorizontalFontExtents(out var extents))
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
        }
        if (Ascent <= 0 && Descent <= 0)
        {
            Ascent = 0.9f;
            Descent = 0.25f;
        }
        SyntheticBold = syntheticBold;
        SyntheticItalic = syntheticItalic;
    }

    /// <summary>The table name it was resolved for, such as "NotoSans-Medium".</summary>
    public string Name { get; }

    /// <summary>The file (and face index) it came from, for diagnostics.</summary>
    public string Source { get; }

    public SKTypeface Typeface { get; }

    public int UnitsPerEm { get; }

    public float Ascent { get; }

    public float Descent { get; }

    public float LineHeight => Ascent + Descent;

    public bool SyntheticBold { get; }

    public bool SyntheticItalic { get; }

    internal HarfBuzzSharp.Font ShapingFont => _font;

    public bool HasGlyph(int codepoint) => _font.TryGetGlyph((uint)codepoint, out var glyph) && glyph != 0;

    public static FontFace? FromFile(string name, string path, int index, bool syntheticBold = false, bool syntheticItalic = false)
    {
        var typeface = SKTypeface.FromFile(path, index);
        if (typeface == null)
            return null;
        var blob = Blob.FromFile(path);
        return new FontFace(name, index == 0 ? path : $"{path}#{index}", typeface, blob, index, syntheticBold, syntheticItalic);
    }

    /// <summary>A face from a typeface the system chose (the last fallback), read through its stream.</summary>
    public static FontFace? FromTypeface(string name, SKTypeface typeface)
    {
        using var stream = typeface.OpenStream(out var index);
        if (stream == null)
            return null;
        var bytes = new byte[stream.Length];
        var read = stream.Read(bytes, bytes.Length);
        if (read <= 0)
            return null;
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
        var blob = new Blob(handle.AddrOfPinnedObject(), read, MemoryMode.ReadOnly, () => handle.Free());
        return new FontFace(name, typeface.FamilyName, typeface, blob, index, false, false);
    }

    public SKFont CreateSkiaFont(float size)
    {
        var font = new SKFont(Typeface, size)
        {
            Subpixel = true,
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
            Embolden = SyntheticBold,
            SkewX = SyntheticItalic ? -0.2f : 0f,
        };
        return font;
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
    }

    public override string ToString() => $"{Name} ({Source})";
}
