using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// A picture with a centred caption. The caption is a text element of its own, made on the first
/// render and patched on later ones; it belongs to the button (in no collection, not found by id)
/// and is destroyed with it.
/// A button without a positive width or height takes the natural size of the picture on its image
/// when it renders. A picture that arrives later (a download) sizes such a button again when it
/// comes, caption included; until then the missing side is 0.
/// </summary>
public sealed class GeButton : GeGameObject<GeButtonViewObject>
{
    public const string Kind = "btn";
    public const string CaptionId = "ButtonText";

    /// <summary>The caption element.</summary>
    public GeGameObject? text;

    /// <summary>The caption's text widget.</summary>
    public UiText? _uTxt;

    private int _renderCount;
    private bool _rendering;

    public GeButton(GeScene scene, Element config)
        : base(scene, config, Kind)
    {
    }

    public GeButtonViewObject? GetViewObject() => View;

    public override string? ShownText => (text as GeText)?.GetPrevText() ?? base.ShownText;

    /// <summary>Buttons parse their settings when they render.</summary>
    public override void SetConfig()
    {
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var view = View;
        if (view == null)
            return;
        elementConfig = new GeElementConfig(_config);
        var settings = elementConfig;
        var align = CaptionAlign(settings.align);
        var node = view.GetContainer();
        var group = view.GetCanvasGroup();
        group.BlocksRaycasts = hasClickEvent;
        node.SetActive(settings.visible);
        group.Alpha = settings.alpha;
        SetAngle(settings.angle);

        var render = ++_renderCount;
        _rendering = true;
        try
        {
            Request.Request.LoadSpriteCallback(settings.textureSource, sprite =>
            {
                if (!ReferenceEquals(View, view))
                    return;
                SetImage(view.GetUIImage(), sprite);
                // Only a picture that came after the render can still give a missing side its size.
                if (!_rendering && render == _renderCount && (settings.width <= 0 || settings.height <= 0))
                    Place(view, settings, align, propsT);
            });
            Place(view, settings, align, propsT);
        }
        finally
        {
            _rendering = false;
        }
        view.SetVisible(settings.visible);
        PostRender();
    }

    /// <summary>"left", "center" and "right" align the caption in the middle of the button; other values stay.</summary>
    public static string CaptionAlign(string? align) => align is "left" or "center" or "right" ? "middle" + align : align ?? "";

    /// <summary>The caption record: the button's text, colour, font size and alignment, as wide and high as the button, centred.</summary>
    public static Element CaptionRecord(Element caption, string? text, GeElementConfig settings, string align, float width, float height)
    {
        caption.text = text;
        var style = caption.style;
        style.color = settings.color;
        style.fontSize = settings.fontSize;
        style.align = align;
        style.width = width.ToString(CultureInfo.InvariantCulture);
        style.height = height.ToString(CultureInfo.InvariantCulture);
        caption.style = style;
        caption.anchor = new List<float> { 0.5f, 0.5f };
        caption.isWebPosition = "False";
        return caption;
    }

    /// <summary>Size, position and pivot of the button, then its caption on top of it.</summary>
    private void Place(GeButtonViewObject view, GeElementConfig settings, string align, Dictionary<string, JToken>? propsT)
    {
        var node = view.GetContainer();
        var picture = view.GetUIImage().ActiveSprite;
        var width = settings.width > 0 ? settings.width : picture?.Width ?? 0;
        var height = settings.height > 0 ? settings.height : picture?.Height ?? 0;
        node.SizeDelta = new Vector2(width, height);
        node.AnchoredPosition = CalcAnchoredPosition(settings.x, settings.y);
        node.Pivot = PivotOf(_config.anchor);

        if (text == null)
        {
            var caption = new GeText(_scene, CaptionRecord(new Element { _cid = CaptionId }, _config.text, settings, align, width, height));
            text = caption;
            _uTxt = caption.GetText();
        }
        else
        {
            // A button handed over to the next scene takes its caption along.
            if (!ReferenceEquals(text.GetScene(), _scene))
                text.Handoff(_scene);
            text.PatchConfig(CaptionRecord(text.GetConfig(), _config.text, settings, align, width, height));
            text.Render(propsT, false, false);
        }
        text.GetGameObject()?.SetParent(node);
    }

    public override void OnDestroyed()
    {
        var caption = text;
        text = null;
        _uTxt = null;
        caption?.Destroy();
        base.OnDestroyed();
    }
}
