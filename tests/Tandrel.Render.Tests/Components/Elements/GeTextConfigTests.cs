/*
 * Pins how a text element's record is turned into the settings its widget is drawn with. Most
 * tests go through Parse, which wraps a piece of style in a minimal record, reads it as an Element
 * and hands it with a locale to the GeTextConfig constructor; one compares one resulting field,
 * another several. ParseColor and GetFontFamily are also called directly, as their answers can
 * differ from, or take other input than, the constructor's. No state is shared, so the tests can
 * run in any order.
 */
using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

public class GeTextConfigTests
{
    /// <summary>
    /// The extra text lands between the type and the style, so it has to bring its own leading
    /// comma, while style is the bare inside of the braces and may be empty.
    /// </summary>
    private static GeTextConfig Parse(string style, string extra = "", string? locale = null) =>
        new(Documents.ReadRecord<Element>("{ 'type': 'text'" + extra + ", 'style': { " + style + " } }"), locale);

    /// <summary>
    /// White stands in only for a missing or empty colour; a form that is not recognised, such as a
    /// name or upper-case hex digits, gives all zeros instead. Channels are divided by 255, so 80
    /// in hex is 128 / 255, and 300 is held to 1.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1, 1, 1)]
    [InlineData("'color': ''", 1, 1, 1, 1)]
    [InlineData("'color': '#ff8000'", 1, 128 / 255f, 0, 1)]
    [InlineData("'color': '#f00'", 1, 0, 0, 1)]
    [InlineData("'color': 'rgba(0, 0, 255, 0.5)'", 0, 0, 1, 0.5f)]
    [InlineData("'color': 'rgb(300, 0, 0)'", 1, 0, 0, 1)]
    [InlineData("'color': 'purple'", 0, 0, 0, 0)]
    [InlineData("'color': '#F00'", 0, 0, 0, 0)]
    public void The_text_colour_reads_the_editors_colour_forms_and_defaults_to_white(string style, float r, float g, float b, float a)
    {
        var color = Parse(style).color;

        Assert.Equal(new UiColor(r, g, b, a), color, ColorComparer.Instance);
    }

    /// <summary>
    /// Called directly, the parser turns null or empty into almost transparent black, so the white
    /// seen for a text colour comes from the config and not from here.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0, 1f / 255f)]
    [InlineData("", 0, 0, 0, 1f / 255f)]
    [InlineData("#00ff00", 0, 1, 0, 1)]
    [InlineData("rgba(255, 0, 0, .25)", 1, 0, 0, 0.25f)]
    [InlineData("nonsense", 0, 0, 0, 0)]
    public void A_plain_colour_text_that_is_empty_is_black_at_alpha_one_in_255(string? text, float r, float g, float b, float a)
    {
        Assert.Equal(new UiColor(r, g, b, a), GeTextConfig.ParseColor(text), ColorComparer.Instance);
    }

    /// <summary>
    /// A weight of italic counts once a font style is present, even a plain 'normal'. Bold in the
    /// weight or italic in the style has no effect.
    /// </summary>
    [Theory]
    [InlineData("", FontStyle.Normal)]
    [InlineData("'fontWeight': 'bold'", FontStyle.Normal)]
    [InlineData("'fontStyle': 'bold'", FontStyle.Bold)]
    [InlineData("'fontStyle': 'BOLD'", FontStyle.Bold)]
    [InlineData("'fontStyle': 'bold', 'fontWeight': 'italic'", FontStyle.BoldAndItalic)]
    [InlineData("'fontStyle': 'normal', 'fontWeight': 'Italic'", FontStyle.Italic)]
    [InlineData("'fontStyle': 'italic'", FontStyle.Normal)]
    public void Bold_is_looked_for_in_the_font_style_and_italic_in_the_weight_only_when_a_style_is_given(string style, FontStyle expected)
    {
        Assert.Equal(expected, Parse(style).fontStyle);
    }

    /// <summary>
    /// An unknown word such as 'justify' ends at the upper centre, while a missing setting ends at
    /// the upper left. A blank 'align' does not count as given, so 'textAlign' still decides.
    /// </summary>
    [Theory]
    [InlineData("", TextAnchor.UpperLeft)]
    [InlineData("'textAlign': 'left'", TextAnchor.UpperLeft)]
    [InlineData("'textAlign': 'UpperLeft'", TextAnchor.UpperLeft)]
    [InlineData("'textAlign': 'right'", TextAnchor.UpperRight)]
    [InlineData("'textAlign': 'upperright'", TextAnchor.UpperRight)]
    [InlineData("'textAlign': 'center'", TextAnchor.UpperCenter)]
    [InlineData("'textAlign': 'uppercenter'", TextAnchor.UpperCenter)]
    [InlineData("'textAlign': 'justify'", TextAnchor.UpperCenter)]
    [InlineData("'textAlign': 'middleleft'", TextAnchor.MiddleLeft)]
    [InlineData("'textAlign': 'MiddleCenter'", TextAnchor.MiddleCenter)]
    [InlineData("'textAlign': 'middleright'", TextAnchor.MiddleRight)]
    [InlineData("'textAlign': 'lowerleft'", TextAnchor.LowerLeft)]
    [InlineData("'textAlign': 'lowercenter'", TextAnchor.LowerCenter)]
    [InlineData("'textAlign': 'lowerright'", TextAnchor.LowerRight)]
    [InlineData("'textAlign': 'right', 'align': 'lowercenter'", TextAnchor.LowerCenter)]
    [InlineData("'textAlign': 'right', 'align': ' '", TextAnchor.UpperRight)]
    [InlineData("'align': 'middleleft'", TextAnchor.MiddleLeft)]
    public void Alignment_names_map_to_anchors_and_align_wins_over_text_align(string style, TextAnchor expected)
    {
        Assert.Equal(expected, Parse(style).align);
    }

    /// <summary>
    /// The authored family 'Comic' is there to show that it is ignored. A bare language such as
    /// 'ja' does not match its regional entry and gets the general font.
    /// </summary>
    [Theory]
    [InlineData("th-TH", "NotoSansThai-Medium")]
    [InlineData("zh-TW", "NotoSansCJKtc-Medium")]
    [InlineData("zh-CN", "NotoSansCJKsc-Medium")]
    [InlineData("ja-JP", "NotoSansCJKjp-Medium")]
    [InlineData("ko-KR", "NotoSansCJKkr-Medium")]
    [InlineData("en-US", "NotoSans-Medium")]
    [InlineData("de", "NotoSans-Medium")]
    [InlineData("ja", "NotoSans-Medium")]
    [InlineData("", "NotoSans-Medium")]
    [InlineData(null, "NotoSans-Medium")]
    public void The_font_follows_the_locale(string? locale, string font)
    {
        Assert.Equal(font, Parse("'fontFamily': 'Comic'", locale: locale).fontFamily);
    }

    /// <summary>
    /// These names use an underscore where the locales above use a hyphen. All upper or all lower
    /// case matches, but mixed case falls through to the general font.
    /// </summary>
    [Theory]
    [InlineData("ZH_TW", "NotoSansCJKtc-Medium")]
    [InlineData("zh_tw", "NotoSansCJKtc-Medium")]
    [InlineData("Zh_Tw", "NotoSans-Medium")]
    [InlineData("default", "NotoSans-Medium")]
    public void A_locale_name_matches_as_written_or_in_lower_case(string name, string font)
    {
        Assert.Equal(font, GeTextConfig.GetFontFamily(name));
    }

    [Fact]
    public void An_empty_record_gives_the_defaults()
    {
        var config = Parse("");

        Assert.Equal((true, 0f, 0f, "", 1f, 0f), (config.isWebPosition, config.x, config.y, config.text, config.alpha, config.angle));
        Assert.Equal((0f, 0f, true, "", "", 0), (config.width, config.height, config.visible, config.overflow, config.textStrokeColor, config.textStrokeWidth));
        Assert.Equal(GeTextConfig.NearlyClear, config.backgroundColor);
        Assert.Equal((0f, 0f), (config.textOffsetX, config.textOffsetY));
        // A missing value means visible, but a given one has to read as true in some letter case:
        // 'no' is false and does not fall back to the default.
        Assert.True(Parse("'visible': 'TRUE'").visible);
        Assert.False(Parse("'visible': 'no'").visible);
    }

    [Fact]
    public void Without_a_font_size_the_size_is_0_and_sizes_read_their_first_integer()
    {
        Assert.Equal(0, Parse("").fontSize);
        Assert.Equal(44, Parse("'fontSize': '44px'").fontSize);
        // The number may stand anywhere in the value, so 'about 3 px' gives 3.
        Assert.Equal(3, Parse("'textStrokeWidth': 'about 3 px'").textStrokeWidth);
    }

    /// <summary>
    /// A dropped height becomes 0, which GeText.BoxHeight takes as no authored height, leaving the
    /// lines to set the box. A height that is not a number also gives 0.
    /// </summary>
    [Theory]
    [InlineData("'height': '200'", 0)]
    [InlineData("'height': '200', 'overflow': 'hidden'", 0)]
    [InlineData("'height': '200', 'overflow': 'scroll'", 200)]
    [InlineData("'height': 'tall', 'overflow': 'scroll'", 0)]
    public void Only_a_scrolling_text_keeps_its_authored_height(string style, float height)
    {
        Assert.Equal(height, Parse(style).height);
    }

    /// <summary>
    /// This flag sits on the record itself and not in its style, hence the use of extra. A word
    /// such as 'yes' reads as false, not as the default.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(", 'isWebPosition': 'False'", false)]
    [InlineData(", 'isWebPosition': 'TRUE'", true)]
    [InlineData(", 'isWebPosition': 'yes'", false)]
    public void The_editors_position_conversion_is_on_unless_the_record_says_otherwise(string extra, bool expected)
    {
        Assert.Equal(expected, Parse("", extra).isWebPosition);
    }

    /// <summary>
    /// The lookup is by the font chosen for the locale. Korean has no entry here and gets 0, 0; it
    /// does not borrow the 9, 9 of the general font.
    /// </summary>
    [Fact]
    public void The_game_offset_for_the_chosen_font_shifts_the_text()
    {
        var record = Documents.ReadRecord<Element>("{ 'type': 'text' }");
        var offsets = new Dictionary<string, AppMetaRenderTextOffset>
        {
            ["NotoSansThai-Medium"] = new() { left = 3, top = -4 },
            ["NotoSans-Medium"] = new() { left = 9, top = 9 },
        };

        var thai = new GeTextConfig(record, "th-TH", offsets);
        var other = new GeTextConfig(record, "ko-KR", offsets);

        Assert.Equal((3f, -4f), (thai.textOffsetX, thai.textOffsetY));
        Assert.Equal((0f, 0f), (other.textOffsetX, other.textOffsetY));
    }
}
