using System.Numerics;
using Render.Components.Elements;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.ViewObjects;

/// <summary>
/// The view of a text: a group and a background image on the node, the text widget with its outline
/// on the child "Text", and a mask with a vertical scroll behaviour for texts that scroll inside a
/// fixed box (both off until asked for). The background starts black at alpha 1/255: invisible,
/// yet an empty box still catches pointer hits.
/// </summary>
public sealed class GeTextViewObject : ViewObject<GeTextConfig>
{
    public const float ScrollSensitivity = 100f;

    private UiGroup? _group;
    private UiImage? _uImg_bg;
    private UiText? _uTxt_content;
    private UiOutline? _outline;
    private UiMask? _mask;
    private UiScrollView? _scroll;

    public UiGroup GetCanvasGroup() => _group!;

    public UiImage GetBackground() => _uImg_bg!;

    public UiText GetText() => _uTxt_content!;

    public UiOutline GetOutline() => _outline!;

    public UiMask GetMask() => _mask!;

    public UiScrollView GetScroll() => _scroll!;

    public override void OnPrepare()
    {
        _group = AddUniComponent<UiGroup>();
        _uImg_bg = AddUniComponent<UiImage>();
        _uImg_bg.Color = GeTextConfig.NearlyClear;
        _mask = AddUniComponent<UiMask>();
        _mask.Enabled = false;

        var textNode = Node.Find("Text") ?? Node.AddChild("Text");
        _uTxt_content = textNode.GetOrAddComponent<UiText>();
        _outline = textNode.GetOrAddComponent<UiOutline>();
        _outline.Enabled = false;
        _scroll = textNode.GetOrAddComponent<UiScrollView>();
        _scroll.Content = textNode;
        _scroll.Viewport = Node;
        _scroll.Horizontal = false;
        _scroll.Vertical = true;
        _scroll.ScrollSensitivity = ScrollSensitivity;
        _scroll.Enabled = false;
        _scroll.OnValueChanged.AddListener(_ => OnValueChange());
    }

    public void SetContent(string content) => _uTxt_content!.Text = content;

    /// <summary>Mask and scroll behaviour go on and off together.</summary>
    public void EnableScroll(bool enable)
    {
        Prepare();
        _mask!.Enabled = enable;
        _scroll!.Enabled = enable;
    }

    /// <summary>Width 0 turns the outline off, a positive width turns it on; a negative one changes nothing.</summary>
    public void SetOutline(UiColor color, float width)
    {
        if (width < 0)
            return;
        if (width == 0)
        {
            _outline!.Enabled = false;
            return;
        }
        _outline!.Enabled = true;
        _outline.EffectColor = color;
        _outline.EffectDistance = new Vector2(width, width);
    }

    /// <summary>
    /// Keeps the text inside the box: a text taller than the box moves between its top edge at the
    /// box's top and its bottom edge at the box's bottom; a shorter one stays at the top.
    /// </summary>
    public void OnValueChange()
    {
        var text = _uTxt_content!.Node;
        var h = Node.Height;
        var c = text.Height;
        var p = text.AnchoredPosition.Y;
        // A text no taller than its box has nowhere to go; pushed up it would otherwise land at the bottom.
        if (c <= h)
        {
            if (p != (h - c) / 2)
                text.AnchoredPosition = new Vector2(0, (h - c) / 2);
            return;
        }
        if (p <= (h - c) / 2)
            text.AnchoredPosition = new Vector2(0, (h - c) / 2);
        else if (p >= (c - h) / 2)
            text.AnchoredPosition = new Vector2(0, (c - h) / 2);
    }

    public override void EnableClick(bool enable) => _group!.BlocksRaycasts = enable;

    /// <summary>The node stays active; background and text are switched.</summary>
    public override void OnSetVisible(bool visible)
    {
        _uImg_bg!.Enabled = visible;
        _uTxt_content!.Enabled = visible;
    }

    public override void ResetView()
    {
        base.ResetView();
        EnableScroll(false);
        _uTxt_content!.Node.AnchoredPosition = Vector2.Zero;
        _uImg_bg!.Color = GeTextConfig.NearlyClear;
        Node.LocalScale = Vector2.One;
        _group!.Alpha = 1;
        _group.IgnoreParentGroups = false;
        SetContent("");
    }
}
