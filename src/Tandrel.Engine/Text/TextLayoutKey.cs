namespace Tandrel.Engine.Text;

/// <summary>Everything a layout depends on; equal keys give the same layout, so layouts are cached by it.</summary>
public readonly record struct TextLayoutKey(
    string Text,
    string FontName,
    FontStyle Style,
    int FontSize,
    float BoxWidth,
    bool Wrap,
    float LineSpacing,
    HorizontalAlignment Alignment);
