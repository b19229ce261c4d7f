using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;

namespace Render.Components.Elements;

/// <summary>
/// The settings of a text element, parsed from its record on every render. The font follows the
/// language, never the record; the box height is kept only for texts that scroll, any other text
/// grows with its lines.
/// </summary>
public sealed class GeTextConfig
{
    public const string Scroll = "scroll";

    /// <summary>Black at alpha 1/255: the colour of an empty background and of an empty colour text.</summary>
    public static readonly UiColor NearlyClear = new(0, 0, 0, 1f / 255f);

    public static readonly IReadOnlyDictionary<ELocaleType, string> FontFamily = new Dictionary<ELocaleType, string>
    {
        [ELocaleType.Default] = "NotoSans-Medium",
        [ELocaleType.ZH_TW] = "NotoSansCJKtc-Medium",
        [ELocaleType.ZH_CN] = "NotoSansCJKsc-Medium",
        [ELocaleType.JA_JP] = "NotoSansCJKjp-Medium",
        [ELocaleType.TH_TH] = "NotoSansThai-Medium",
        [ELocaleType.KO_KR] = "NotoSansCJKkr-Medium",
    };

    public bool isWebPosition = true;
    public float x;
    public float y;
    public string text = "";
    public float alpha = 1;

    /// <summary>Degrees, clockwise as the editor turns.</summary>
    public float angle;
    public float width;
    public float height;
    public bool visible = true;
    public TextAnchor align = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public UiColor backgroundColor = NearlyClear;
    public int fontSize;
    public string overflow = "";
    public string textStrokeColor = "";
    public int textStrokeWidth;
    public string fontFamily;
    public UiColor color;
    public float textOffsetX;
    public float textOffsetY;

    /// <param name="config">The element record.</param>
    /// <param name="locale">The current language code ("zh-TW"); it picks the font.</param>
    /// <param name="textOffset">The game's per-font text offsets, by font name, or none.</param>
    public GeTextConfig(Element config, string? locale = null, IReadOnlyDictionary<string, AppMetaRenderTextOffset>? textOffset = null)
    {
        var style = config.style;
        if (config.isWebPosition != null)
            isWebPosition = TruthValue.Read(config.isWebPosition, whenAbsent: true);
        x = Float.FromString(config.x);
        y = Float.FromString(config.y);
        if (config.text != null)
            text = config.text;

        color = ParseColor(style);
        if (!string.IsNullOrWhiteSpace(style.alpha))
            alpha = Float.FromString(style.alpha);
        if (!string.IsNullOrWhiteSpace(style.angle))
            angle = Float.FromString(style.angle);
        if (!string.IsNullOrWhiteSpace(style.backgroundColor))
            backgroundColor = ParseColor(style.backgroundColor);
        if (!string.IsNullOrWhiteSpace(style.fontStyle))
            fontStyle = ParseFontStyle(style.fontStyle.ToLowerInvariant(), style.fontWeight?.ToLowerInvariant());
        if (!string.IsNullOrWhiteSpace(style.visible))
            visible = TruthValue.Read(style.visible, whenAbsent: true);
        // Both are read; "align" wins over "textAlign".
        if (!string.IsNullOrWhiteSpace(style.textAlign))
            align = ParseAlign(style.textAlign);
        if (!string.IsNullOrWhiteSpace(style.align))
            align = ParseAlign(style.align);

        width = Float.FromString(style.width);
        height = Float.FromString(style.height);
        fontSize = Number.FromString(style.fontSize);
        textStrokeWidth = Number.FromString(style.textStrokeWidth);
        overflow = style.overflow ?? "";
        textStrokeColor = style.textStrokeColor ?? "";

        fontFamily = GetFontFamily((locale ?? "").Replace('-', '_').ToLowerInvariant());
        if (textOffset != null && textOffset.TryGetValue(fontFamily, out var offset))
        {
            textOffsetX = offset.left;
            textOffsetY = offset.top;
        }

        if (overflow != Scroll)
            height = 0;
    }

    public bool IsScroll => overflow == Scroll;

    /// <summary>The style's text colour; none gives opaque white.</summary>
    public static UiColor ParseColor(ElementStyle style) =>
        string.IsNullOrEmpty(style.color) ? UiColor.White : FromColorText(style.color);

    /// <summary>A colour text; an empty one gives <see cref="NearlyClear"/>, one that cannot be read transparent black.</summary>
    public static UiColor ParseColor(string? colorStr) =>
        string.IsNullOrEmpty(colorStr) ? NearlyClear : FromColorText(colorStr);

    /// <summary>Red, green and blue of the colour as a six-digit hex colour, the alpha as the text gives it.</summary>
    private static UiColor FromColorText(string text)
    {
        var rgba = Color.ToRGBAObj(text);
        // Channels written above 255 ("rgb(300, 0, 0)") are full, not a hex colour that no longer reads.
        static byte Channel(int value) => (byte)Math.Clamp(value, 0, 255);
        return UiColor.FromBytes(Channel(rgba.r), Channel(rgba.g), Channel(rgba.b)).WithAlpha(rgba.a);
    }

    /// <summary>Bold when the first text holds "bold", italic when the second holds "italic".</summary>
    public static FontStyle ParseFontStyle(string? fsStr, string? fwStr)
    {
        var bold = fsStr?.Contains("bold", StringComparison.Ordinal) == true;
        var italic = fwStr?.Contains("italic", StringComparison.Ordinal) == true;
        return (bold, italic) switch
        {
            (true, true) => FontStyle.BoldAndItalic,
            (true, false) => FontStyle.Bold,
            (false, true) => FontStyle.Italic,
            _ => FontStyle.Normal,
        };
    }

    /// <summary>The editor's alignment names; "center" and anything unknown align upper-centre.</summary>
    public static TextAnchor ParseAlign(string? alignStr) => (alignStr ?? "").ToLowerInvariant() switch
    {
        "left" or "upperleft" => TextAnchor.UpperLeft,
        "right" or "upperright" => TextAnchor.UpperRight,
        "middleleft" => TextAnchor.MiddleLeft,
        "middlecenter" => TextAnchor.MiddleCenter,
        "middleright" => TextAnchor.MiddleRight,
        "lowerleft" => TextAnchor.LowerLeft,
        "lowercenter" => TextAnchor.LowerCenter,
        "lowerright" => TextAnchor.LowerRight,
        _ => TextAnchor.UpperCenter,
    };

    /// <summary>The font of a locale kind written as a name ("th_th", "ZH_TW"); no match gives the default font.</summary>
    public static string GetFontFamily(string? localeStr)
    {
        foreach (var kind in Enum.GetValues<ELocaleType>())
        {
            var name = kind.ToString();
            if (localeStr == name || localeStr == name.ToLowerInvariant())
                return GetFontFamily(kind);
        }
        return FontFamily[ELocaleType.Default];
    }

    public static string GetFontFamily(ELocaleType kind) =>
        FontFamily.TryGetValue(kind, out var font) ? font : FontFamily[ELocaleType.Default];
}
