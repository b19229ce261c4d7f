namespace Tandrel.Engine.Text;

/// <summary>A glyph at its pen position: x from the box's left edge, y the baseline from the block's top, in pixels (y down).</summary>
public readonly record struct PlacedGlyph(FontFace Face, ushort GlyphId, float X, float Y);
