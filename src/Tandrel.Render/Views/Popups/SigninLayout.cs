/*
 * Builds the sign-in popup's nodes in code and returns the canvas node, hidden, for
 * PopupSigninSignup to search and wire. Build places the parts through small helpers: Box centres
 * a node, and Label, Input and Button add components to such a box. Node names are a contract with
 * the popup's Init, which throws when a path it expects is missing. Apart from the close sign, the
 * texts are left for the popup to fill.
 */
using System.Numerics;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.Popups;

/// <summary>
/// The node tree of the sign-in popup, on its own canvas: a dimmed backdrop that takes every click,
/// a panel, and the widgets at the paths the popup looks for ("Popup/PopupSigninSignup/Title" ...).
/// Sizes are design pixels (1920×1080).
/// </summary>
public static class SigninLayout
{
    private static readonly UiColor Ink = UiColor.FromBytes(0x22, 0x22, 0x2a);
    private static readonly UiColor Field = UiColor.FromBytes(0xf1, 0xf1, 0xf4);
    private static readonly UiColor Accent = UiColor.FromBytes(0x3a, 0x6e, 0xd8);
    private static readonly UiColor Error = UiColor.FromBytes(0xd0, 0x33, 0x33);

    public static UiNode Build(UiScreen screen)
    {
        // The name "Popup" is the first part of the popup's RootPath, so renaming it breaks the
        // lookups.
        var canvas = screen.CreateCanvas("Popup", PopupSigninSignup.SortingOrder);
        // Popup adjusts the CanvasScaler of its own node, so it belongs on the canvas and not on a
        // child.
        canvas.AddComponent<Popup>();
        var popup = canvas.AddChild("PopupSigninSignup");
        popup.Stretch();
        var backdrop = popup.AddChild("Backdrop");
        backdrop.Stretch();
        backdrop.AddComponent<UiImage>().Color = UiColor.Black.WithAlpha(0.6f);
        // A sibling of the widgets, not their parent, so their paths hold no "Panel/". It spans
        // -450 to 450 across and -380 to 380 in height, and the positions below are chosen inside
        // that.
        var panel = Box(popup, "Panel", 0, 0, 900, 760);
        panel.AddComponent<UiImage>().Color = UiColor.White;

        Label(popup, "Title", 0, 320, 800, 70, 44, Ink, TextAnchor.MiddleCenter);
        Input(popup, "Username", 200, false);
        Input(popup, "Password", 90, true);
        Label(popup, "ErrorMsg", 0, 10, 760, 60, 24, Error, TextAnchor.MiddleCenter);
        // Each button is 340 wide and centred 190 from the middle, which leaves a gap of 40
        // between them.
        Button(popup, "SignInButton", -190, -80, 340, 84, Accent, UiColor.White);
        Button(popup, "SignUpButton", 190, -80, 340, 84, Field, Ink);
        var reset = Button(popup, "ResetPassword", 0, -170, 600, 50, UiColor.Clear, Accent);
        // Stays hidden until a failed sign-in makes Submit switch it on.
        reset.SetActive(false);
        Label(popup, "Tip", 0, -270, 780, 90, 22, Ink.WithAlpha(0.7f), TextAnchor.MiddleCenter);
        var close = Button(popup, "CloseButton", 410, 340, 64, 64, UiColor.Clear, Ink);
        // The lookup relies on Button adding a child named "Text" with a UiText.
        close.Find("Text")!.GetComponent<UiText>()!.Text = "×";
        canvas.SetActive(false);
        return canvas;
    }

    private static UiNode Box(UiNode parent, string name, float x, float y, float width, float height)
    {
        var node = parent.AddChild(name);
        // Anchors and pivot all sit at the centre, so x and y are the offset of the node's middle
        // from its parent's middle.
        node.SetRect(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(width, height));
        return node;
    }

    private static UiText Label(UiNode parent, string name, float x, float y, float width, float height, int size, UiColor color, TextAnchor anchor)
    {
        var text = Box(parent, name, x, y, width, height).AddComponent<UiText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = anchor;
        // Labels let the pointer through, so a click on a caption reaches the button or field
        // behind it.
        text.RaycastTarget = false;
        return text;
    }

    private static void Input(UiNode parent, string name, float y, bool password)
    {
        var node = Box(parent, name, 0, y, 700, 80);
        var background = node.AddComponent<UiImage>();
        background.Color = Field;
        var field = node.AddComponent<UiInputField>();
        field.TargetGraphic = background;
        field.ContentType = password ? InputContentType.Password : InputContentType.Standard;
        field.CharacterLimit = 254;
        var placeholder = Label(node, "Placeholder", 0, 0, 660, 80, 28, Ink.WithAlpha(0.45f), TextAnchor.MiddleLeft);
        var text = Label(node, "Text", 0, 0, 660, 80, 28, Ink, TextAnchor.MiddleLeft);
        // Keeps a long entry on one line instead of wrapping it inside the field.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TextComponent = text;
        field.Placeholder = placeholder;
    }

    private static UiNode Button(UiNode parent, string name, float x, float y, float width, float height, UiColor fill, UiColor ink)
    {
        var node = Box(parent, name, x, y, width, height);
        var background = node.AddComponent<UiImage>();
        background.Color = fill;
        // The background is the button's target graphic even where its fill is clear, as for the
        // reset link and the close button.
        node.AddComponent<UiButton>().TargetGraphic = background;
        Label(node, "Text", 0, 0, width, height, 28, ink, TextAnchor.MiddleCenter);
        return node;
    }
}
