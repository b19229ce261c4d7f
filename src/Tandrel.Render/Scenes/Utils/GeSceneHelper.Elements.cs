using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Render.Components.Elements;
using Render.Models;
using Render.Structs.Game;
using Render.Utils;

namespace Render.Scenes.Utils;

/// <summary>The element factory and the prop resolver that scenes and components share.</summary>
public static partial class GeSceneHelper
{
    private static readonly Regex TemplateStart = new("^[=$/]", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));

    /// <summary>Registers the class that serves an element type ("bg", "text" ...); the constructor checks its own condition.</summary>
    public static void RegisterElement(string type, Func<GeScene, Element, GeGameObject?> create) => ScopedKinds<Func<GeScene, Element, GeGameObject?>>.Register(type, create);

    public static bool UnregisterElement(string type) => ScopedKinds<Func<GeScene, Element, GeGameObject?>>.Unregister(type, NoBuiltInElement);

    private static Func<GeScene, Element, GeGameObject?>? NoBuiltInElement(string type) => null;

    /// <summary>
    /// The element for a record, or none: group members come only through their group, inactive
    /// records and types without a class give none. The record is normalised in place first.
    /// </summary>
    public static GeGameObject? CreateGameObject(GeScene scene, ref Element config, List<Element>? elements)
    {
        if (config.type != ElementType.Group && !string.IsNullOrWhiteSpace(config.groupId))
            return null;
        var width = App.App.config.width == 0 ? 1920 : App.App.config.width;
        var height = App.App.config.height == 0 ? 1080 : App.App.config.height;
        FormatGameObjData(ref config, scene.GetProps(), width, height);
        if (!config.IsActive())
            return null;
        if (config.type == null || ScopedKinds<Func<GeScene, Element, GeGameObject?>>.TryGet(config.type, NoBuiltInElement) is not { } create)
            return null;
        return create(scene, config);
    }

    /// <summary>
    /// Normalises a record in place: templates in the url and the style (colours and the anchor
    /// excepted) are expanded, percentages
    /// become pixels of the parent, and the style's position, opacity and anchor are copied to the record.
    /// </summary>
    public static void FormatGameObjData(ref Element config, IReadOnlyDictionary<string, JToken>? parameters, float parentWidth, float parentHeight)
    {
        if (!string.IsNullOrWhiteSpace(config.url))
            config.url = TypeString.Stringlize(config.url, parameters, false, false);
        var style = config.style;
        style.opacity = FormatStyle(style.opacity, parameters, 0);
        style.left = FormatStyle(style.left, parameters, parentWidth);
        style.top = FormatStyle(style.top, parameters, parentHeight);
        style.width = FormatStyle(style.width, parameters, parentWidth);
        style.height = FormatStyle(style.height, parameters, parentHeight);
        style.visible = FormatStyle(style.visible, parameters, 0);
        style.angle = FormatStyle(style.angle, parameters, 0);
        style.fontSize = FormatStyle(style.fontSize, parameters, 0);
        style.textAlign = FormatStyle(style.textAlign, parameters, 0);
        style.fontFamily = FormatStyle(style.fontFamily, parameters, 0);
        style.fontStyle = FormatStyle(style.fontStyle, parameters, 0);
        style.fontWeight = FormatStyle(style.fontWeight, parameters, 0);
        style.textStrokeWidth = FormatStyle(style.textStrokeWidth, parameters, 0);
        style.overflow = FormatStyle(style.overflow, parameters, 0);
        style.alpha = FormatStyle(style.alpha, parameters, 0);
        style.align = FormatStyle(style.align, parameters, 0);
        config.style = style;
        config.texture = config.url;
        if (style.left != null)
            config.x = style.left;
        if (style.top != null)
            config.y = style.top;
        if (style.opacity != null)
            config.style.alpha = style.opacity;
        if (style.anchor != null)
            config.anchor = style.anchor;
    }

    /// <summary>Expands a style text when it is a template; a percentage of a sized field becomes pixels.</summary>
    private static string? FormatStyle(string? text, IReadOnlyDictionary<string, JToken>? parameters, float parentSize)
    {
        var value = text ?? "";
        var percent = value.Contains('%');
        if (SafeRegex.IsMatch(TemplateStart, value))
            value = TypeString.Stringlize(value, parameters, false, false);
        if (!percent || parentSize == 0)
            return text == null && value.Length == 0 ? null : value;
        var number = Float.FromString(value);
        if (value.Contains('%'))
            number /= 100f;
        return (number * parentSize).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Resolves declared props: each takes its parameter or its (translated) default, strings expand
    /// against the props resolved so far, "options" props pick from their list. Fills
    /// <paramref name="props"/> and returns the translated copy.
    /// </summary>
    public static Dictionary<string, JToken>? SetProps(Dictionary<string, JToken> props, Dictionary<string, Prop>? propsConfig, Dictionary<string, JToken>? parameters, List<I18nConfig>? tConfig)
    {
        if (propsConfig == null)
            return null;
        foreach (var (name, declared) in propsConfig)
        {
            var prop = declared.DeepClone();
            var defaultValue = prop.defaultValue;
            if (defaultValue is JValue { Type: JTokenType.String } text && prop.t is { Count: > 0 } translations)
            {
                foreach (var entry in translations)
                {
                    if (!string.IsNullOrWhiteSpace(entry.key) && !entry.key.Contains('.'))
                        defaultValue = new JValue(I18n.Trans(entry.key, translations, (string?)text) ?? (string?)text);
                }
            }
            var value = parameters != null && parameters.TryGetValue(name, out var given) && given.Type != JTokenType.Null ? given : defaultValue;
            if (value is JValue { Type: JTokenType.String } textValue)
                value = new JValue(TypeString.Stringlize((string?)textValue, props, false, false));
            if (prop.type == "options")
            {
                var list = prop.list ?? new List<string?>();
                var index = Number.FromString(JsonText.Of(value));
                value = new JValue(list.Count == 0 || index < 0 || index >= list.Count ? "" : list[index] ?? "");
            }
            props[name] = value ?? JValue.CreateNull();
        }
        var result = new Dictionary<string, JToken>(props.Count);
        foreach (var (name, value) in props)
            result[name] = value.DeepClone();
        if (tConfig != null)
        {
            foreach (var entry in tConfig)
            {
                if (string.IsNullOrWhiteSpace(entry.key))
                    continue;
                var rest = Regex.Replace(entry.key, @"^params\.?", "", RegexOptions.None, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));
                if (rest.Length == 0 || rest.Contains('.'))
                    continue;
                var current = result.TryGetValue(rest, out var existing) ? JsonText.Of(existing) : null;
                result[rest] = new JValue(I18n.Trans(entry.key, tConfig, current) ?? current);
            }
        }
        return result;
    }
}
