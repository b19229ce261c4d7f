using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Render.Views.ViewObjects;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// A templated, translated text in a box. The text is expanded again on every render, but the widget
/// is only given a new text when the expansion changed; the font follows the language. A normal text's
/// box is 1.13 × the font size per line (or the lines' own height when that is taller); a text with
/// overflow "scroll" keeps its authored height and scrolls inside it.
/// </summary>
public sealed partial class GeText : GeGameObject<GeTextViewObject>
{
    public const string Kind = "text";

    /// <summary>Box height per line, as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.13f;

    /// <summary>The line spacing texts are drawn with; their size is measured at 1.</summary>
    public const float DrawnLineSpacing = 0.92f;

    public string _prevText = "";
    public GeTextConfig _textConfig = new(new Element());

    public GeText(GeScene scene, Element config)
        : base(scene, config, Kind)
    {
    }

    public GeTextConfig GetTextConfig() => _textConfig;

    public string GetPrevText() => _prevText;

    /// <summary>The text widget, or none once the view went back to its pool.</summary>
    public UiText? GetText() => View?.GetText();

    public override string? ShownText => _prevText;

    public override void Prepare()
    {
        base.Prepare();
        View!.GetBackground().Color = GeTextConfig.NearlyClear;
    }

    /// <summary>Texts parse their settings when they render.</summary>
    public override void SetConfig()
    {
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var view = View;
        if (view == null)
            return;
        propsT ??= _scene.GetPropsT();
        var config = new GeTextConfig(_config, I18n.locale, _scene.app.Root.app.meta.render.textOffset);
        _textConfig = config;

        if (config.IsScroll)
        {
            // The box must catch drags to scroll.
            hasClickEvent = true;
            view.EnableScroll(true);
        }
        view.GetBackground().Color = config.backgroundColor;
        var group = view.GetCanvasGroup();
        group.BlocksRaycasts = hasClickEvent;

        var text = config.text;
        if (!SafeRegex.IsMatch(FunctionCall(), text))
            text = "$" + text;
        text = TypeString.Stringlize(text, propsT, true, false) ?? "";
        parsedText = text;
        if (text != _prevText)
        {
            _prevText = text;
            view.SetContent(text);
        }

        Request.Request.LoadFont(config.fontFamily, _ =>
        {
            // A font that arrives after a newer render or after the view went back is not applied.
            if (ReferenceEquals(View, view) && ReferenceEquals(_textConfig, config))
                Layout(view, config);
        });

        group.Alpha = config.alpha;
        SetAngle(config.angle);
        var node = view.GetContainer();
        node.Pivot = PivotOf(_config.anchor);
        node.SetActive(config.visible);
        view.SetVisible(config.visible);
        PostRender();
    }

    /// <summary>Sizes and places the box and the text inside it, once the font is there.</summary>
    private void Layout(GeTextViewObject view, GeTextConfig config)
    {
        var widget = view.GetText();
        var textNode = widget.Node;
        var node = view.GetContainer();
        widget.FontSize = config.fontSize;
        widget.VerticalOverflow = VerticalWrapMode.Overflow;
        widget.Color = config.color;
        widget.FontName = config.fontFamily;
        widget.Alignment = config.align;
        widget.FontStyle = config.fontStyle;

        if (config.width <= 0)
            config.width = widget.PreferredWidth;
        // Measured at line spacing 1 (layouts are cached per text, font, size, width and spacing).
        widget.LineSpacing = 1;
        textNode.SizeDelta = new Vector2(config.width + 1, textNode.SizeDelta.Y);
        textNode.SizeDelta = new Vector2(config.width + 1, GetHeight(false));

        var h = GetHeight(true);
        var n = widget.GeneratedLineCount;
        var p = widget.PreferredHeight;

        if (config.isWebPosition)
        {
            // An empty text has no lines: nothing to spread over them.
            var e = n > 0 ? (p - config.height) / n : 0;
            config.y = (h - config.height) / 2 + config.y - MathF.Max(e, 0);
            node.AnchoredPosition = CalcAnchoredPosition(config.x + config.textOffsetX, config.y + config.textOffsetY);
        }
        else
        {
            node.AnchoredPosition = new Vector2(config.x, config.y);
        }

        node.SizeDelta = new Vector2(config.width + 1, config.height);
        textNode.SizeDelta = new Vector2(config.width + 1, h);
        textNode.AnchoredPosition = Vector2.Zero;
        widget.LineSpacing = DrawnLineSpacing;

        if (config.IsScroll)
        {
            // The text starts at the top of the box; the scroll keeps it inside (see the view).
            textNode.SizeDelta = new Vector2(config.width + 1, p);
            textNode.AnchoredPosition = new Vector2(0, -(p - h) / 2);
        }

        if (config.textStrokeColor.Length == 0)
        {
            view.SetOutline(UiColor.Clear, 0);
        }
        else
        {
            var stroke = GeTextConfig.ParseColor(Color.ToHex(config.textStrokeColor)).WithAlpha(1);
            view.SetOutline(stroke, config.textStrokeWidth * 0.25f);
        }
    }

    /// <summary>
    /// The box height: an authored height while the text fits or scrolls (or is placed without the
    /// editor's conversion); else 1.13 × font size per line, at least the authored height, or the
    /// lines' own height when that is taller. With <paramref name="needUpdateHeight"/> the box height
    /// (without the lines' own) is kept in the settings.
    /// </summary>
    public float GetHeight(bool needUpdateHeight)
    {
        var config = _textConfig;
        var widget = GetText();
        var result = BoxHeight(config, widget?.GeneratedLineCount ?? 0, widget?.PreferredHeight ?? 0, out var box);
        if (needUpdateHeight && box is { } kept)
            config.height = kept;
        return result;
    }

    /// <summary>
    /// The height rule over <paramref name="lines"/> laid-out lines of <paramref name="preferred"/>
    /// height in all; <paramref name="box"/> is the box height to keep, none when the authored one stays.
    /// </summary>
    public static float BoxHeight(GeTextConfig config, int lines, float preferred, out float? box)
    {
        box = null;
        var height = config.height;
        if (height <= 0 && !config.isWebPosition)
            return height;
        if (height > 0 && (preferred <= height || !config.isWebPosition || config.IsScroll))
            return height;
        var b = MathF.Max(config.fontSize * LineHeightFactor * lines, height);
        box = b;
        return preferred > b && !config.IsScroll ? preferred : b;
    }

    /// <summary>A template function call such as /gameLogText(5, desc), expanded without the "$" prefix.</summary>
    [GeneratedRegex(@"^/([a-zA-Z]+)\((.*)\)", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex FunctionCall();
}
