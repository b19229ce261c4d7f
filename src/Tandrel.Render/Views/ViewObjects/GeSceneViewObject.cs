using Render.Structs;

namespace Render.Views.ViewObjects;

/// <summary>
/// The canvas of one scene or plugin: a nested canvas with its own stacking order, a group, a
/// full-screen button with a near-transparent image that catches clicks on the scene, and the child
/// "Canvas" that holds the scene's elements.
/// </summary>
public sealed class GeSceneViewObject : ViewObject
{
    public const int MaxSortingOrder = 32767;

    private readonly ViewButton _canvasBtn = new();
    private readonly ViewImage _canvasImg = new();
    private ViewNode _canvasGo = new("Canvas");

    public int SortingOrder { get; private set; }

    public bool OverrideSorting { get; private set; }

    public ViewNode GetSubGo() => _canvasGo;

    public ViewButton GetUIButton() => _canvasBtn;

    public ViewImage GetUIImage() => _canvasImg;

    /// <summary>The group of the scene: its opacity and whether it blocks hits.</summary>
    public ViewNode GetCanvasGroup() => Node;

    public override void OnPrepare()
    {
        _canvasGo = new ViewNode("Canvas");
        _canvasGo.SetParent(Node);
    }

    public void SetSortingOrder(int order)
    {
        OverrideSorting = true;
        SortingOrder = Math.Min(order, MaxSortingOrder);
    }

    /// <summary>Hangs the view under the shared scene canvas, in front of the views already there.</summary>
    public void AttachToSceneCanvas() => SceneCanvas.Attach(this);

    public override void OnSetVisible(bool visible)
    {
        // The node stays active; the canvas, button and image are switched instead.
        _canvasImg.Enabled = visible;
        _canvasBtn.Interactable = visible;
        OverrideSorting = true;
        if (!visible)
            SceneCanvas.Detach(this);
    }

    public override void ResetView()
    {
        _canvasBtn.RemoveAllListeners();
        _canvasImg.Sprite = "";
        _canvasImg.OverrideSprite = "";
        Node.Alpha = 1;
        _canvasGo.Scale = 1;
        _canvasGo.X = 0;
        _canvasGo.Y = 0;
        SortingOrder = 0;
        OverrideSorting = true;
    }

    /// <summary>Whether a press at a design point lands on this view's image.</summary>
    internal bool CatchesHitAt(float x, float y)
    {
        if (!Visible || !_canvasImg.Enabled || !_canvasImg.RaycastTarget || !Node.ActiveInHierarchy || !Node.BlocksRaycasts)
            return false;
        var (width, height) = SceneCanvas.ReferenceResolution;
        var left = (width - _canvasImg.Width) / 2f;
        var top = (height - _canvasImg.Height) / 2f;
        return x >= left && x <= left + _canvasImg.Width && y >= top && y <= top + _canvasImg.Height;
    }

    /// <summary>Black at the given opacity, the colour the scene's image takes.</summary>
    public static ColorRgba Black(float alpha) => new(0, 0, 0, alpha);
}
