using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// "bg": a picture or a plain colour behind the scene. Without a size it covers the design canvas;
/// a colour applies only when there is no picture.
/// </summary>
public sealed class GeBackgroundImage : GePictureObject<GeBackgroundViewObject>
{
    public GeBackgroundImage(GeScene scene, Element config)
        : base(scene, config, ElementType.Bg)
    {
    }

    public GeBackgroundViewObject? _bgViewObj => View;

    public override void Prepare()
    {
        base.Prepare();
        if (View is { IsPrepared: true } view)
            view.GetUIImage().Color = UiColor.White;
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        if (BeginRender() is not { } view)
            return;
        var node = view.GetContainer();
        var image = view.GetUIImage();
        if (elementConfig.width <= 0)
            elementConfig.width = App.App.config.width == 0 ? 1920 : App.App.config.width;
        if (elementConfig.height <= 0)
            elementConfig.height = App.App.config.height == 0 ? 1080 : App.App.config.height;
        var hasColour = !string.IsNullOrWhiteSpace(elementConfig.backgroundColor);
        if (hasColour && string.IsNullOrEmpty(elementConfig.textureSource))
            image.Color = ParseColour(elementConfig.backgroundColor);
        node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        if (!string.IsNullOrEmpty(elementConfig.textureSource))
        {
            var placed = _config.x != null || _config.y != null;
            LoadPicture(elementConfig.textureSource, view, sprite =>
            {
                SetImage(image, sprite);
                node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
                if (placed)
                    node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
            });
        }
        else if (!hasColour && image.Color == UiColor.Clear)
        {
            SetImage(image, Request.Request.GetEmptySprite());
        }
        ApplyLook();
        PostRender();
    }

    /// <summary>
    /// The editor's colour ("#rrggbb", "rgba(...)") as its eight-digit hex form reads: the alpha byte
    /// is the ceiling of alpha × 255. Channels beyond 255 are held at 255 rather than shifting the digits.
    /// </summary>
    public static UiColor ParseColour(string? text)
    {
        var c = Color.ToRGBAObj(text);
        var alpha = Math.Clamp((int)MathF.Ceiling(c.a * 255f), 0, 255);
        return UiColor.FromBytes(Channel(c.r), Channel(c.g), Channel(c.b), (byte)alpha);
    }

    private static byte Channel(int value) => (byte)Math.Clamp(value, 0, 255);
}
