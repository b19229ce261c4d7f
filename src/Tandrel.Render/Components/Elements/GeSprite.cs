using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// "img": a picture placed and sized like any element. The size is the authored one; the picture's
/// own size is never used, so an image without width and height stays 0 by 0.
/// </summary>
public sealed class GeSprite : GeGameObject<GeImageViewObject>
{
    private int _load;

    public GeSprite(GeScene scene, Element config)
        : base(scene, config, ElementType.Img)
    {
    }

    public GeImageViewObject? _imgViewObj => View;

    /// <summary>The view's image, or none once the view went back to its pool.</summary>
    public UiImage? GetUIImage() => View?.GetUIImage();

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var view = View;
        // A view whose widgets could not be made shows nothing (the failure was logged when it was prepared).
        if (view is not { IsPrepared: true })
            return;
        var load = ++_load;
        var node = view.GetContainer();
        node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        Request.Request.LoadSpriteCallback(elementConfig.textureSource, sprite =>
        {
            // A picture that arrives after a newer render, or after the view went back to its pool
            // (and perhaps to another element), is not shown.
            if (load != _load || !ReferenceEquals(View, view))
                return;
            SetImage(view.GetUIImage(), sprite);
            node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
            node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        });
        ApplyLook();
        PostRender();
    }
}
