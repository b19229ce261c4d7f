using System.Numerics;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Components;

/// <summary>
/// The store's look: a dark theme, its colours, and the small makers of boxes, labels, buttons and
/// input fields its screens are built from. Sizes and positions are design pixels (1920×1080), y up
/// from the parent's anchor, as the UI toolkit measures them.
/// </summary>
public static class StoreLook
{
    public static readonly UiColor Page = UiColor.FromBytes(0x12, 0x14, 0x1a);
    public static readonly UiColor Bar = UiColor.FromBytes(0x1b, 0x1e, 0x26);
    public static readonly UiColor Card = UiColor.FromBytes(0x22, 0x26, 0x31);
    public static readonly UiColor Raised = UiColor.FromBytes(0x2e, 0x33, 0x41);
    public static readonly UiColor Accent = UiColor.FromBytes(0x4c, 0x8d, 0xf6);
    public static readonly UiColor Ink = UiColor.FromBytes(0xec, 0xee, 0xf3);
    public static readonly UiColor Muted = UiColor.FromBytes(0x9a, 0xa1, 0xb2);
    public static readonly UiColor Field = UiColor.FromBytes(0x2a, 0x2f, 0x3c);

    public const string Font = "NotoSans-Medium";

    /// <summary>A node placed by anchors (both the same point), pivot, position and size.</summary>
    public static UiNode Box(UiNode parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.SetRect(anchor, anchor, pivot, position, size);
        return node;
    }

    /// <summary>A node spanning its parent's width at the top or bottom edge (<paramref name="edge"/> 1 or 0).</summary>
    public static UiNode Band(UiNode parent, string name, float edge, float height)
    {
        var node = parent.AddChild(name);
        node.SetRect(new Vector2(0, edge), new Vector2(1, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0, height));
        return node;
    }

    public static UiImage Fill(UiNode node, UiColor colour)
    {
        var image = node.AddComponent<UiImage>();
        image.Color = colour;
        return image;
    }

    public static UiText Label(UiNode node, string text, int size, UiColor colour, TextAnchor alignment)
    {
        var label = node.AddComponent<UiText>();
        label.FontName = Font;
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label in a box of its own.</summary>
    public static UiText Label(UiNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, UiColor colour, TextAnchor alignment) =>
        Label(Box(parent, name, anchor, anchor, position, size), text, fontSize, colour, alignment);

    /// <summary>A flat button with its caption in a child "Text".</summary>
    public static UiButton Button(UiNode parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string caption, UiColor fill, UiColor ink, int fontSize = 26)
    {
        var node = Box(parent, name, anchor, pivot, position, size);
        var button = node.AddComponent<UiButton>();
        button.TargetGraphic = Fill(node, fill);
        var text = node.AddChild("Text");
        text.Stretch();
        Label(text, caption, fontSize, ink, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>A one-line input field with a placeholder, its text in "Text".</summary>
    public static UiInputField Input(UiNode parent, string name, Vector2 position, string placeholder, bool password)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var node = Box(parent, name, centre, centre, position, new Vector2(640, 76));
        var field = node.AddComponent<UiInputField>();
        field.TargetGraphic = Fill(node, Field);
        field.ContentType = password ? InputContentType.Password : InputContentType.Standard;
        field.CharacterLimit = 254;
        var hint = Box(node, "Placeholder", centre, centre, Vector2.Zero, new Vector2(600, 76));
        field.Placeholder = Label(hint, placeholder, 28, Muted, TextAnchor.MiddleLeft);
        var text = Box(node, "Text", centre, centre, Vector2.Zero, new Vector2(600, 76));
        var label = Label(text, "", 28, Ink, TextAnchor.MiddleLeft);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TextComponent = label;
        return field;
    }

    /// <summary>Shows a button as usable or not: a disabled one fades and ignores clicks.</summary>
    public static void SetUsable(UiButton button, bool usable)
    {
        button.Interactable = usable;
        var group = button.Node.GetOrAddComponent<UiGroup>();
        group.Alpha = usable ? 1f : 0.35f;
    }
}
