using System.Numerics;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.ViewObjects;

/// <summary>The view of a background: a group and one image over the node's rectangle.</summary>
public sealed class GeBackgroundViewObject : ViewObject, IPictureView
{
    private UiGroup? _group;
    private UiImage? _uImg;

    public UiGroup GetCanvasGroup() => _group!;

    public UiImage GetUIImage() => _uImg!;

    public override void OnPrepare()
    {
        _group = AddUniComponent<UiGroup>();
        _uImg = AddUniComponent<UiImage>();
    }

    /// <summary>The node stays active; only the image is switched.</summary>
    public override void OnSetVisible(bool visible) => _uImg!.Enabled = visible;

    public override void ResetView()
    {
        base.ResetView();
        _uImg!.Sprite = null;
        _uImg.OverrideSprite = null;
        _uImg.Color = UiColor.White;
        Node.LocalScale = Vector2.One;
        _group!.Alpha = 1;
        _group.IgnoreParentGroups = false;
    }
}
