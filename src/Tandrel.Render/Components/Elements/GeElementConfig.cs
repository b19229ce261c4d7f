using System.Globalization;
using Render.Structs.Game;
using Render.Utils;

namespace Render.Components.Elements;

/// <summary>
/// The common settings of an element, parsed once from its record. Texts that do not read as what
/// they should be give 0 (numbers) or false (truth values); absent ones give the defaults below.
/// </summary>
public sealed class GeElementConfig
{
    public GeElementConfig(Element config)
    {
        id = string.IsNullOrWhiteSpace(config._cid) ? "" : config._cid!;
        handoffKey = string.IsNullOrWhiteSpace(config.handoffKey) ? "" : config.handoffKey!;
        x = Float.FromString(config.x);
        y = Float.FromString(config.y);
        textureSource = config.texture;
        text = config.text;
        url = config.url;
        autoplay = config.autoplay == null || TruthValue.Read(config.autoplay, whenAbsent: true);
        delay = Milliseconds(config.delay) / 1000f;
        repeat = string.IsNullOrWhiteSpace(config.repeat) ? -1 : Integer(config.repeat);
        repeatDelay = Milliseconds(config.repeatDelay) / 1000f;
        volume = string.IsNullOrWhiteSpace(config.volume) ? 0.4f : Float.FromString(config.volume);
        anims = config.anims ?? new List<ElementAnim>();
        skins = config.skins ?? new List<string?>();
        var style = config.style;
        alpha = string.IsNullOrWhiteSpace(style.alpha) ? 1 : Float.FromString(style.alpha);
        angle = string.IsNullOrWhiteSpace(style.angle) ? 0 : Float.FromString(style.angle);
        width = Float.FromString(style.width);
        height = Float.FromString(style.height);
        visible = string.IsNullOrWhiteSpace(style.visible) || TruthValue.Read(style.visible, whenAbsent: true);
        backgroundColor = style.backgroundColor;
        fontSize = style.fontSize;
        color = style.color;
        align = string.IsNullOrWhiteSpace(style.textAlign) ? "left" : style.textAlign!;
    }

    public string id;
    public string handoffKey;
    public float x;
    public float y;
    public string? textureSource;
    public string? text;
    public string? url;
    public bool autoplay;

    /// <summary>Seconds.</summary>
    public float delay;
    public int repeat;

    /// <summary>Seconds.</summary>
    public float repeatDelay;
    public float volume;
    public List<ElementAnim> anims;
    public List<string?> skins;
    public float alpha;

    /// <summary>Degrees, clockwise as the editor turns.</summary>
    public float angle;
    public float width;
    public float height;
    public bool visible;
    public string? backgroundColor;
    public string? fontSize;
    public string? color;
    public string align;

    /// <summary>Whole milliseconds; 0 for a blank text or one that is not an integer.</summary>
    private static int Milliseconds(string? text) => string.IsNullOrWhiteSpace(text) ? 0 : Integer(text);

    private static int Integer(string text) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
