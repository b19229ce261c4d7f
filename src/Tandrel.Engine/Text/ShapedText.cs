namespace Tandrel.Engine.Text;

/// <summary>
/// A text shaped once for a font and style, independent of size: glyphs in logical order with em-unit
/// advances, and for each UTF-16 index the advance of the cluster that starts there.
/// </summary>
internal sealed class ShapedText
{
    public ShapedText(string text, ShapedGlyph[] glyphs, float[] clusterAdvance, bool[] clusterStart)
    {
        Text = text;
        Glyphs = glyphs;
        ClusterAdvance = clusterAdvance;
        ClusterStart = clusterStart;
    }

    public string Text { get; }

    public ShapedGlyph[] Glyphs { get; }

    /// <summary>Em advance of the cluster starting at each index (0 inside a cluster).</summary>
    public float[] ClusterAdvance { get; }

    /// <summary>True where a cluster starts; line breaks fall only there.</summary>
    public bool[] ClusterStart { get; }
}

internal readonly record struct ShapedGlyph(FontFace Face, ushort GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY);
