using System.Numerics;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Components;

/// <summary>
/// The store's built-in screens as node trees, one canvas each, at the paths the screens look for:
/// a header with the signed-in user's address and a sign-out button, a scrolling list
/// ("Body/tbody/Viewport/Content/SpawnPoint"), a footer of page buttons, the sign-in form and the
/// message popup. Every canvas starts hidden; the page channel shows one at a time.
/// </summary>
public static class StoreLayout
{
    public const int ScreenOrder = 10;
    public const int PopupOrder = 500;
    public const int VersionOrder = 600;

    public const float HeaderHeight = 130;
    public const float FooterHeight = 110;
    public const float ListWidth = 1400;
    /// <summary>The gap between the header and the list's first row.</summary>
    public const float ListInset = 20;

    /// <summary>The footer's buttons and their captions; there is no "Button4".</summary>
    public static readonly IReadOnlyList<(string Name, string Caption)> FooterButtons = new[]
    {
        ("Button1", "Store"), ("Button2", "Categories"), ("Button3", "My games"), ("Button5", "Account"),
    };

    public const float FooterButtonWidth = 300;
    public const float FooterButtonSpacing = 320;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A store screen with a header, a scrolling list and a footer (Main and My).</summary>
    public static UiNode ListScreen(UiScreen screen, string name, string title, string currentButton)
    {
        var canvas = Screen(screen, name);
        var header = Header(canvas, title);
        var right = new Vector2(1, 0.5f);
        StoreLook.Label(StoreLook.Box(header, "displayName", right, right, new Vector2(-270, -14), new Vector2(640, 56)), "", 24, StoreLook.Muted, TextAnchor.MiddleRight);
        StoreLook.Button(header, "logout", right, right, new Vector2(-60, -14), new Vector2(180, 60), "Sign out", StoreLook.Raised, StoreLook.Ink, 24);

        var body = canvas.AddChild("Body");
        body.SetRect(Vector2.Zero, Vector2.One, Centre, new Vector2(0, (FooterHeight - HeaderHeight) / 2), new Vector2(0, -(HeaderHeight + FooterHeight)));
        var tbody = body.AddChild("tbody");
        tbody.SetRect(new Vector2(0.5f, 0), new Vector2(0.5f, 1), Centre, new Vector2(0, -ListInset / 2), new Vector2(ListWidth, -ListInset));
        var scroll = tbody.AddComponent<UiScrollView>();
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.ScrollSensitivity = 60;
        var viewport = tbody.AddChild("Viewport");
        viewport.Stretch();
        StoreLook.Fill(viewport, UiColor.Clear);
        viewport.AddComponent<UiMask>().ShowMaskGraphic = false;
        var top = new Vector2(0.5f, 1);
        var content = StoreLook.Box(viewport, "Content", top, top, Vector2.Zero, new Vector2(ListWidth, 0));
        StoreLook.Box(content, "SpawnPoint", top, top, Vector2.Zero, new Vector2(ListWidth, 0));
        scroll.Viewport = viewport;
        scroll.Content = content;

        Footer(canvas, currentButton);
        return canvas;
    }

    /// <summary>The sign-in form: "Username", "Password" and the sign-in "Button".</summary>
    public static UiNode Login(UiScreen screen)
    {
        var canvas = Screen(screen, "LoginCanvas");
        Header(canvas, "Sign in");
        var panel = StoreLook.Box(canvas, "Panel", Centre, Centre, new Vector2(0, 20), new Vector2(760, 520));
        StoreLook.Fill(panel, StoreLook.Card);
        StoreLook.Label(canvas, "Title", Centre, new Vector2(0, 210), new Vector2(640, 70), "Sign in to your account", 38, StoreLook.Ink, TextAnchor.MiddleCenter);
        StoreLook.Input(canvas, "Username", new Vector2(0, 100), "E-mail address", password: false);
        StoreLook.Input(canvas, "Password", new Vector2(0, -10), "Password", password: true);
        StoreLook.Button(canvas, "Button", Centre, Centre, new Vector2(0, -130), new Vector2(640, 80), "Sign in", StoreLook.Accent, UiColor.White, 30);
        Footer(canvas, null);
        return canvas;
    }

    /// <summary>A page with a title and a line of text over the footer (Category, PersonalCenter).</summary>
    public static UiNode InfoScreen(UiScreen screen, string name, string title, string currentButton, string text)
    {
        var canvas = Screen(screen, name);
        Header(canvas, title);
        StoreLook.Label(canvas, "Info", Centre, new Vector2(0, 40), new Vector2(1200, 200), text, 30, StoreLook.Muted, TextAnchor.MiddleCenter);
        Footer(canvas, currentButton);
        return canvas;
    }

    /// <summary>The message popup: a dimmed backdrop that takes every click, the "Text" and the "ConfirmButton".</summary>
    public static UiNode Message(UiScreen screen)
    {
        var canvas = screen.CreateCanvas("PopupMessageCanvas", PopupOrder);
        var backdrop = canvas.AddChild("Backdrop");
        backdrop.Stretch();
        StoreLook.Fill(backdrop, UiColor.Black.WithAlpha(0.6f));
        var panel = StoreLook.Box(canvas, "Panel", Centre, Centre, Vector2.Zero, new Vector2(820, 400));
        StoreLook.Fill(panel, StoreLook.Card);
        StoreLook.Label(canvas, "Title", Centre, new Vector2(0, 140), new Vector2(740, 60), "Something went wrong", 34, StoreLook.Ink, TextAnchor.MiddleCenter);
        StoreLook.Label(canvas, "Text", Centre, new Vector2(0, 20), new Vector2(740, 160), "", 26, StoreLook.Muted, TextAnchor.MiddleCenter);
        StoreLook.Button(canvas, "ConfirmButton", Centre, Centre, new Vector2(0, -130), new Vector2(240, 72), "OK", StoreLook.Accent, UiColor.White, 28);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>"version:" and the application's version in a small box at the top-right corner, above every screen.</summary>
    public static UiText VersionLabel(UiScreen screen, string version)
    {
        var canvas = screen.CreateCanvas("VersionLabel", VersionOrder);
        var corner = new Vector2(1, 1);
        var box = StoreLook.Box(canvas, "Box", corner, corner, Vector2.Zero, new Vector2(260, 34));
        StoreLook.Fill(box, UiColor.Black.WithAlpha(0.45f)).RaycastTarget = false;
        var text = box.AddChild("Text");
        text.Stretch();
        return StoreLook.Label(text, "version:" + version, 18, StoreLook.Muted, TextAnchor.MiddleCenter);
    }

    private static UiNode Screen(UiScreen screen, string name)
    {
        var canvas = screen.CreateCanvas(name, ScreenOrder);
        var page = canvas.AddChild("Background");
        page.Stretch();
        StoreLook.Fill(page, StoreLook.Page);
        canvas.SetActive(false);
        return canvas;
    }

    private static UiNode Header(UiNode canvas, string title)
    {
        var header = StoreLook.Band(canvas, "Header", 1, HeaderHeight);
        StoreLook.Fill(header, StoreLook.Bar);
        var left = new Vector2(0, 0.5f);
        StoreLook.Label(StoreLook.Box(header, "Brand", left, left, new Vector2(60, -14), new Vector2(300, 64)), "Tandrel", 44, StoreLook.Accent, TextAnchor.MiddleLeft);
        StoreLook.Label(StoreLook.Box(header, "Title", left, left, new Vector2(280, -14), new Vector2(600, 64)), title, 34, StoreLook.Ink, TextAnchor.MiddleLeft);
        return header;
    }

    /// <summary>The page buttons; the one of the page showing stands out.</summary>
    private static void Footer(UiNode canvas, string? currentButton)
    {
        var footer = StoreLook.Band(canvas, "Footer", 0, FooterHeight);
        StoreLook.Fill(footer, StoreLook.Bar);
        for (var i = 0; i < FooterButtons.Count; i++)
        {
            var (name, caption) = FooterButtons[i];
            var x = (i - (FooterButtons.Count - 1) / 2f) * FooterButtonSpacing;
            var current = name == currentButton;
            StoreLook.Button(footer, name, Centre, Centre, new Vector2(x, 0), new Vector2(FooterButtonWidth, 76), caption,
                current ? StoreLook.Raised : StoreLook.Bar, current ? StoreLook.Ink : StoreLook.Muted, 28);
        }
    }
}
