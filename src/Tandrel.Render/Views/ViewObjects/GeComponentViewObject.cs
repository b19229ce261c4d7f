using Tandrel.Engine.Ui;

namespace Render.Views.ViewObjects;

/// <summary>The container of a component or group: a rectangle with a group, its children placed inside.</summary>
public sealed class GeComponentViewObject : ViewObject
{
    private UiGroup? _group;

    public UiGroup GetCanvasGroup() => _group!;

    /// <summary>The rectangle the children are laid out in: the view's own node.</summary>
    public UiNode GetTransform() => Node;

    public override void OnPrepare() => _group = AddUniComponent<UiGroup>();

    public override void ResetView()
    {
        base.ResetView();
        _group!.Alpha = 1;
        _group.IgnoreParentGroups = false;
    }
}
