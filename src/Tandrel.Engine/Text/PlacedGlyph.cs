namespace Tandrel.Engine.Text;

/// <summary>
/// A glyph at its pen position: x from the box's left edge, y the baseline from the block's top, in
/// pixels (y down); <c>Cluster</c> is the index in the text of the character it draws.
/// </summary>
public readonly record struct PlacedGlyph(FontFace Face, ushort GlyphId, float X, float Y, int Cluster = 0);
