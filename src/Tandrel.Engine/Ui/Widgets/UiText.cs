using Tandrel.Engine.Text;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>
/// A text in the node's rectangle. The layout is computed on demand from the current values and the
/// rectangle's width, and cached (here and in the <see cref="TextEngine"/>), so reading sizes every
/// frame costs a comparison unless something changed. Font size 0 lays out and draws nothing.
/// </summary>
public sealed class UiText : UiGraphic, ILayoutElement
{
    private TextLayout? _layout;

    public string Text { get; set; } = "";

    /// <summary>
    /// The whole text a reveal is heading for. While <see cref="Text"/> is a beginning of it, the
    /// layout is the whole text's, cut after the shown characters: laid out once per text instead of
    /// once per revealed character, with every line breaking where it will at the end.
    /// </summary>
    public string? RevealSource { get; set; }

    public string FontName { get; set; } = FontTable.DefaultFontName;

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public float LineSpacing { get; set; } = 1f;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public TextEngine Engine { get; set; } = TextEngine.Shared;

    /// <summary>Where an input field's caret sits (a character index), or -1 when there is none.</summary>
    public int CaretIndex { get; internal set; } = -1;

    /// <summary>The layout for the current values and rectangle width.</summary>
    public TextLayout Layout
    {
        get
        {
            var key = CurrentKey();
            if (_layout == null || !_layout.Key.Equals(key))
                _layout = RevealsPartOf(key.Text) is { } whole ? Engine.Layout(key with { Text = whole }).Prefix(key.Text.Length) : Engine.Layout(key);
            return _layout;
        }
    }

    /// <summary>Width of the text on one unbroken line (the widest paragraph).</summary>
    public float PreferredWidth => Layout.PreferredWidth;

    /// <summary>Height of all lines when wrapped at the rectangle's width.</summary>
    public float PreferredHeight => Layout.Height;

    /// <summary>Lines generated for the rectangle: all of them, or those that fit when truncating.</summary>
    public int GeneratedLineCount => VisibleLineCount(IsAttached ? Node.Height : float.PositiveInfinity);

    public HorizontalAlignment HorizontalAlignment => ((int)Alignment % 3) switch
    {
        1 => Tandrel.Engine.Text.HorizontalAlignment.Center,
        2 => Tandrel.Engine.Text.HorizontalAlignment.Right,
        _ => Tandrel.Engine.Text.HorizontalAlignment.Left,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public int VerticalAlignmentIndex => (int)Alignment / 3;

    public int VisibleLineCount(float boxHeight)
    {
        var layout = Layout;
        return VerticalOverflow == VerticalWrapMode.Overflow ? layout.LineCount : layout.LinesFitting(boxHeight);
    }

    public void UpdateLayout() => _ = Layout;

    private string? RevealsPartOf(string shown)
    {
        var whole = RevealSource;
        return whole != null && shown.Length < whole.Length && whole.StartsWith(shown, StringComparison.Ordinal) ? whole : null;
    }

    private TextLayoutKey CurrentKey()
    {
        var width = IsAttached ? Node.Width : 0f;
        return new TextLayoutKey(
            Text ?? "",
            FontName,
            FontStyle,
            Math.Max(0, FontSize),
            width,
            HorizontalOverflow == HorizontalWrapMode.Wrap,
            LineSpacing,
            HorizontalAlignment);
    }
}
