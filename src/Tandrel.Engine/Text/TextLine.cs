namespace Tandrel.Engine.Text;

/// <summary>One generated line: the characters it shows, where it starts, how wide it is, and its glyphs.</summary>
public sealed class TextLine
{
    internal TextLine(int start, int length, float x, float width, float baseline, IReadOnlyList<PlacedGlyph> glyphs)
    {
        Start = start;
        Length = length;
        X = x;
        Width = width;
        Baseline = baseline;
        Glyphs = glyphs;
    }

    public int Start { get; }

    public int Length { get; }

    /// <summary>Left edge after alignment, from the box's left edge.</summary>
    public float X { get; }

    /// <summary>Width without trailing white space.</summary>
    public float Width { get; }

    /// <summary>Baseline from the top of the block.</summary>
    public float Baseline { get; }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }
}
