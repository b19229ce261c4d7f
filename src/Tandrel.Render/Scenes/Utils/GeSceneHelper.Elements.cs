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
    private static readonly Regex ParamsPrefix = new(@"^params\.?", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));
    private static readonly Regex AllDigits = new(@"^[0-9]+$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));

    /// <summary>
    /// The element for a record, or none: group members come only through their group, inactive
    /// records, types without a kind and records missing what their kind needs give none. The record
    /// is normalised in place first (a group also gathers its members).
    /// </summary>
    public static GeGameObject? CreateGameObject(GeScene scene, ref Element config, List<Element>? elements)
    {
        if (config.type == ElementType.Group)
            FlattenGroup(ref config, elements);
        else if (!string.IsNullOrWhiteSpace(config.groupId))
            return null;
        var width = App.App.config.width == 0 ? 1920 : App.App.config.width;
        var height = App.App.config.height == 0 ? 1080 : App.App.config.height;
        FormatGameObjData(ref config, scene.GetProps(), width, height);
        if (!config.IsActive() || !HasWhatItsKindNeeds(config))
            return null;
        // The running game's element kinds; an unknown type yields none, without a message.
        return scene.app.Kinds.Elements.Find(config.type)?.Invoke(scene, config);
    }

    /// <summary>A component needs the id of what it places; audio and video need a url.</summary>
    private static bool HasWhatItsKindNeeds(in Element config) => config.type switch
    {
        ElementType.Component => !string.IsNullOrEmpty(config.from),
        ElementType.Music or ElementType.Sound or ElementType.Voice or ElementType.Video => !string.IsNullOrWhiteSpace(config.url),
        _ => true,
    };

    /// <summary>
    /// Turns a group record into a component record that holds copies of its members, placed
    /// relative to the group's top-left; the group's box is the members' bounds, centred on it. When
    /// the group has effects they animate it as a whole, so the members' own effects are dropped.
    /// </summary>
    public static void FlattenGroup(ref Element group, List<Element>? elements)
    {
        var left = Float.FromString(group.style.left);
        var top = Float.FromString(group.style.top);
        var opacity = group.style.opacity;
        var visible = group.style.visible;
        var hasEffects = group.effects is { Count: > 0 };
        var members = new List<Element>();
        if (elements != null)
        {
            foreach (var element in elements)
            {
                if (string.IsNullOrEmpty(group._cid) || element.groupId != group._cid)
                    continue;
                var member = element;
                member.style.left = ShortestText(Float.FromString(element.style.left) - left);
                member.style.top = ShortestText(Float.FromString(element.style.top) - top);
                if (hasEffects)
                    member.effects = new List<Effect>();
                member.groupId = "";
                members.Add(member);
            }
        }
        var bound = CalcBound(members);
        var width = bound[2];
        var height = bound[3];
        group.style = new ElementStyle
        {
            anchor = new List<float> { 0.5f, 0.5f },
            opacity = opacity,
            visible = visible,
            left = ShortestText(left + width / 2),
            top = ShortestText(top + height / 2),
            width = ShortestText(width),
            height = ShortestText(height),
        };
        group.component = new Component
        {
            id = group._cid,
            elements = members,
            meta = new ComponentMeta { editorConfig = new ComponentMetaEditorConfig { width = width, height = height } },
        };
    }

    /// <summary>
    /// The box around the records: [minLeft, minTop, maxRight, maxBottom]. An anchor names the point of
    /// a record's box that its left and top place. The minima start at the design size, not at infinity.
    /// </summary>
    public static float[] CalcBound(IEnumerable<Element> elements)
    {
        float minLeft = 1920, minTop = 1080, maxRight = -999999, maxBottom = -999999;
        foreach (var element in elements)
        {
            var style = element.style;
            var left = Float.FromString(style.left);
            var top = Float.FromString(style.top);
            var width = Float.FromString(style.width);
            var height = Float.FromString(style.height);
            var (ax, ay) = style.anchor is { Count: >= 2 } anchor ? (anchor[0], anchor[1]) : (0f, 0f);
            minLeft = Math.Min(minLeft, left);
            if (ax > 0)
                minLeft = Math.Min(minLeft, left - ax * width);
            maxBottom = Math.Max(maxBottom, top + (1 - ay) * height);
            maxRight = Math.Max(maxRight, left + (1 - ax) * width);
            minTop = Math.Min(minTop, top);
            if (ay > 0)
                minTop = Math.Min(minTop, top - ay * height);
        }
        return new[] { minLeft, minTop, maxRight, maxBottom };
    }

    private static string ShortestText(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Normalises a record in place: templates in the url and the style (colours and the anchor
    /// excepted) are expanded, percentages of the position and size become pixels of the parent, and
    /// the style's position, opacity and anchor are copied to the record.
    /// </summary>
    public static void FormatGameObjData(ref Element config, IReadOnlyDictionary<string, JToken>? parameters, float parentWidth, float parentHeight)
    {
        if (!string.IsNullOrWhiteSpace(config.url))
            config.url = TypeString.Stringlize(config.url, parameters, false, false);
        var style = config.style;
        style.opacity = FormatStyle(style.opacity, parameters, null);
        style.left = FormatStyle(style.left, parameters, parentWidth);
        style.top = FormatStyle(style.top, parameters, parentHeight);
        style.width = FormatStyle(style.width, parameters, parentWidth);
        style.height = FormatStyle(style.height, parameters, parentHeight);
        style.visible = FormatStyle(style.visible, parameters, null);
        style.angle = FormatStyle(style.angle, parameters, null);
        style.fontSize = FormatStyle(style.fontSize, parameters, null);
        style.textAlign = FormatStyle(style.textAlign, parameters, null);
        style.fontFamily = FormatStyle(style.fontFamily, parameters, null);
        style.fontStyle = FormatStyle(style.fontStyle, parameters, null);
        style.fontWeight = FormatStyle(style.fontWeight, parameters, null);
        // Only names holding "color" in lower case are left alone, so the stroke colour's template is expanded.
        style.textStrokeColor = FormatStyle(style.textStrokeColor, parameters, null);
        style.textStrokeWidth = FormatStyle(style.textStrokeWidth, parameters, null);
        style.overflow = FormatStyle(style.overflow, parameters, null);
        style.alpha = FormatStyle(style.alpha, parameters, null);
        style.align = FormatStyle(style.align, parameters, null);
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

    /// <summary>
    /// Expands a style text when it is a template. A percentage of a position or size field (one with
    /// a parent size) becomes pixels: "50%" is half the parent; a template written with "%" whose
    /// result has none (=50% evaluating to 0.5) is taken as the fraction itself.
    /// </summary>
    private static string? FormatStyle(string? text, IReadOnlyDictionary<string, JToken>? parameters, float? parentSize)
    {
        var value = text ?? "";
        var percent = value.Contains('%');
        // A formula, a template or a call starts with one of these; every style field of every element
        // comes through here, so the test is a look at the first character.
        if (value.Length > 0 && value[0] is '=' or '$' or '/')
            value = TypeString.Stringlize(value, parameters, false, false);
        if (!percent || parentSize == null)
            return text == null && value.Length == 0 ? null : value;
        var number = Float.FromString(value);
        if (value.Contains('%'))
            number /= 100f;
        return (number * parentSize.Value).ToString(CultureInfo.InvariantCulture);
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
            if (defaultValue != null && prop.t is { Count: > 0 } translations)
                defaultValue = TranslateDefault(defaultValue, translations);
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
                var rest = SafeRegex.Replace(ParamsPrefix, entry.key, "", 1);
                if (string.IsNullOrWhiteSpace(rest))
                    continue;
                var dot = rest.IndexOf('.');
                if (dot < 0)
                {
                    var current = result.TryGetValue(rest, out var existing) ? JsonText.Of(existing) : null;
                    result[rest] = new JValue(I18n.Trans(entry.key, tConfig, current) ?? current);
                    continue;
                }
                if (!result.TryGetValue(rest[..dot], out var holder))
                    continue;
                result[rest[..dot]] = ReplaceAt(holder, rest[(dot + 1)..], text => I18n.Trans(entry.key, tConfig, text) ?? text);
            }
        }
        return result;
    }

    /// <summary>
    /// A default translated by its prop's own entries: "default.path" keys translate the value at
    /// the path inside it ("default.1" is the second item of a list), a key without a dot translates a
    /// text default as a whole; other keys are not for the default.
    /// </summary>
    private static JToken TranslateDefault(JToken defaultValue, List<I18nConfig> translations)
    {
        foreach (var entry in translations)
        {
            var key = entry.key;
            if (string.IsNullOrWhiteSpace(key))
                continue;
            var dot = key.IndexOf('.');
            if (dot < 0)
            {
                if (defaultValue is JValue { Type: JTokenType.String } text)
                    defaultValue = new JValue(I18n.Trans(key, translations, (string?)text) ?? (string?)text);
                continue;
            }
            if (key[..dot] != "default")
                continue;
            var path = key[(dot + 1)..];
            if (defaultValue is JArray && SafeRegex.IsMatch(AllDigits, path))
                path = "[" + path + "]";
            defaultValue = ReplaceAt(defaultValue, path, current => I18n.Trans(key, translations, current) ?? current);
        }
        return defaultValue;
    }

    /// <summary>The token with the value at the path replaced by a text made from the current one; unchanged when nothing is there.</summary>
    private static JToken ReplaceAt(JToken token, string path, Func<string?, string?> translate)
    {
        JToken? target;
        try
        {
            target = token.SelectToken(path, errorWhenNoMatch: false);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return token;
        }
        if (target == null)
            return token;
        var replacement = new JValue(translate(JsonText.Of(target)));
        if (ReferenceEquals(target, token))
            return replacement;
        target.Replace(replacement);
        return token;
    }
}
