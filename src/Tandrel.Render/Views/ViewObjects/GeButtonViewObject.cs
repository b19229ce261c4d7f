using System.Numerics;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.ViewObjects;

/// <summary>The view of a button: a group, the picture and the button widget on one node.</summary>
public sealed class GeButtonViewObject : ViewObject
{
    private UiGroup? _group;
    private UiImage? _uImg;
    private UiButton? _uBtn;

    public UiGroup GetCanvasGroup() => _group!;

    public UiImage GetUIImage() => _uImg!;

    public UiButton GetUIButton() => _uBtn!;

    public override void OnPrepare()
    {
        _group = AddUniComponent<UiGroup>();
        _uImg = AddUniComponent<UiImage>();
        _uBtn = AddUniComponent<UiButton>();
        _uBtn.TargetGraphic = _uImg;
    }

    /// <summary>The node stays active; picture and button are switched.</summary>
    public override void OnSetVisible(bool visible)
    {
        _uImg!.Enabled = visible;
        _uBtn!.Enabled = visible;
    }

    public override void ResetView()
    {
        base.ResetView();
        _uBtn!.OnClick.RemoveAllListeners();
        _uBtn.TargetGraphic = null;
        _uImg!.Sprite = null;
        _uImg.OverrideSprite = null;
        _uImg.Color = UiColor.White;
        Node.LocalScale = Vector2.One;
        _group!.Alpha = 1;
        _group.IgnoreParentGroups = false;
    }
}
