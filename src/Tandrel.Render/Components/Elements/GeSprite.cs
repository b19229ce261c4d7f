using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;

namespace Render.Components.Elements;

/// <summary>
/// "img": a picture placed and sized like any element. The size is the authored one; the picture's
/// own size is never used, so an image without width and height stays 0 by 0.
/// </summary>
public sealed class GeSprite : GePictureObject<GeImageViewObject>
{
    public GeSprite(GeScene scene, Element config)
        : base(scene, config, ElementType.Img)
    {
    }

    public GeImageViewObject? _imgViewObj => View;

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        if (BeginRender() is not { } view)
            return;
        var node = view.GetContainer();
        node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        LoadPicture(elementConfig.textureSource, view, sprite =>
        {
            SetImage(view.GetUIImage(), sprite);
            node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
            node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        });
        ApplyLook();
        PostRender();
    }
}
