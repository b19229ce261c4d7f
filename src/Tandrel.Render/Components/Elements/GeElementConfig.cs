using Render.Structs.Game;
using Render.Utils;

namespace Render.Components.Elements;

/// <summary>The common settings of an element, parsed once from its record.</summary>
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
        alpha = string.IsNullOrWhiteSpace(config.style.alpha) ? 1 : Float.FromString(config.style.alpha);
        angle = string.IsNullOrWhiteSpace(config.style.angle) ? 0 : Float.FromString(config.style.angle);
        width = Float.FromString(config.style.width);
        height = Float.FromString(config.style.height);
        visible = string.IsNullOrWhiteSpace(config.style.visible) || TruthValue.Read(config.style.visible, whenAbsent: true);
        backgroundColor = config.style.backgroundColor;
        fontSize = config.style.fontSize;
        color = config.style.color;
        align = string.IsNullOrWhiteSpace(config.style.textAlign) ? "left" : config.style.textAlign!;
    }

    public string id;
    public string handoffKey;
    public float x;
    public float y;
    public string? textureSource;
    public string? text;
    public string? url;
    public float alpha;
    public float angle;
    public float width;
    public float height;
    public bool visible;
    public string? backgroundColor;
    public string? fontSize;
    public string? color;
    public string align;
}
