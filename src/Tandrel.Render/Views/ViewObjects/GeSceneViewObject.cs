using System.Numerics;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.ViewObjects;

/// <summary>
/// The canvas of one scene or plugin: a nested canvas with its own stacking order, a group, a
/// full-screen button whose near-transparent image catches clicks on the scene, and the child
/// "Canvas" that holds the scene's elements.
/// </summary>
public sealed class GeSceneViewObject : ViewObject
{
    public const int MaxSortingOrder = 32767;

    private UiCanvas? _canvas;
    private CanvasScaler? _canvasScaler;
    private UiGroup? _canvasGroup;
    private UiButton? _canvasBtn;
    private UiImage? _canvasImg;
    private UiNode? _canvasGo;

    /// <summary>The canvas of the shared "SceneCanvas" node that every scene canvas hangs under.</summary>
    public static UiCanvas? GetParentCanvas() => SceneCanvas.Root.GetComponent<UiCanvas>();

    /// <summary>The scaler of the shared "SceneCanvas" node; the scene that starts sets its design size and match.</summary>
    public static CanvasScaler? GetParentCanvasScaler() => SceneCanvas.Root.GetComponent<CanvasScaler>();

    public UiCanvas GetCanvas() => _canvas!;

    public CanvasScaler GetCanvasScaler() => _canvasScaler!;

    public UiGroup GetCanvasGroup() => _canvasGroup!;

    /// <summary>The "Canvas" child, where the scene's elements go.</summary>
    public UiNode GetSubGo() => _canvasGo!;

    public UiButton GetUIButton() => _canvasBtn!;

    public UiImage GetUIImage() => _canvasImg!;

    public int SortingOrder => _canvas?.SortingOrder ?? 0;

    public override void OnPrepare()
    {
        _canvas = Node.AddComponent<UiCanvas>();
        _canvasScaler = Node.AddComponent<CanvasScaler>();
        // Hit testing needs no component of its own: the event system tests every canvas's graphics.
        _canvasGroup = Node.AddComponent<UiGroup>();
        _canvasImg = Node.AddComponent<UiImage>();
        _canvasBtn = Node.AddComponent<UiButton>();
        _canvasBtn.TargetGraphic = _canvasImg;
        _canvasGo = Node.AddChild("Canvas");
        var childImage = _canvasGo.AddComponent<UiImage>();
        childImage.Enabled = false;
        _canvasGo.AddComponent<UiMask>().Enabled = false;
    }

    /// <summary>Sizes the canvas and its element parent to the design size, centred on the screen.</summary>
    public void SetDesignSize(float width, float height)
    {
        Node.SetRect(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width, height));
        _canvasGo!.SetRect(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width, height));
    }

    public void SetSortingOrder(int order)
    {
        _canvas!.OverrideSorting = true;
        _canvas.SortingOrder = Math.Min(order, MaxSortingOrder);
    }

    public override void OnSetVisible(bool visible)
    {
        // The node stays active; the canvas, button and image are switched instead.
        _canvas!.Enabled = visible;
        _canvasBtn!.Enabled = visible;
        _canvasImg!.Enabled = visible;
        _canvas.OverrideSorting = true;
    }

    /// <summary>Resets what a scene changes; the node stays as it was (unlike the other kinds).</summary>
    public override void ResetView()
    {
        _canvasBtn!.OnClick.RemoveAllListeners();
        _canvasImg!.Sprite = null;
        _canvasImg.OverrideSprite = null;
        _canvasGroup!.Alpha = 1;
        _canvasGo!.LocalScale = Vector2.One;
        _canvasGo.AnchoredPosition = Vector2.Zero;
        _canvas!.SortingOrder = 0;
        _canvas.OverrideSorting = true;
    }
}
