using System.Numerics;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.ViewObjects;

/// <summary>The view of a picture element: a group and one image at scale 1.</summary>
public sealed class GeImageViewObject : ViewObject, IPictureView
{
    private UiGroup? _group;
    private UiImage? _img;

    public UiGroup GetCanvasGroup() => _group!;

    public UiImage GetUIImage() => _img!;

    public override void OnPrepare()
    {
        _group = AddUniComponent<UiGroup>();
        _img = AddUniComponent<UiImage>();
        Node.LocalScale = Vector2.One;
    }

    /// <summary>Sets the picture as both the sprite and the override, so neither shows an older one.</summary>
    public void SetImage(Sprite? sprite)
    {
        _img!.Sprite = sprite;
        _img.OverrideSprite = sprite;
    }

    public override void EnableClick(bool enable) => _group!.BlocksRaycasts = enable;

    /// <summary>The node stays active; only the image is switched.</summary>
    public override void OnSetVisible(bool visible) => _img!.Enabled = visible;

    public override void ResetView()
    {
        base.ResetView();
        SetImage(null);
        _group!.Alpha = 1;
        _group.IgnoreParentGroups = false;
        _img!.Color = UiColor.White;
        Node.LocalScale = Vector2.One;
    }
}
