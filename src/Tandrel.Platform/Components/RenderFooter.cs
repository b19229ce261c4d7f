using Platform.Data;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Components;

/// <summary>
/// Binds a footer's page buttons: "Button1" shows the page "Main", "Button2" "Category", "Button3"
/// "My" and "Button5" "PersonalCenter" (there is no "Button4"). A button that is missing, or a node
/// without a button, is skipped. Binding again replaces the earlier binding, so a screen shown many
/// times does not change the page many times per click.
/// </summary>
public sealed class RenderFooter
{
    public static readonly IReadOnlyList<(string Button, string Page)> Pages = new[]
    {
        ("Button1", Broadcast.Page.Main),
        ("Button2", Broadcast.Page.Category),
        ("Button3", Broadcast.Page.My),
        ("Button5", Broadcast.Page.PersonalCenter),
    };

    public RenderFooter(UiScreen screen, string path)
    {
        rootPath = path;
        foreach (var (name, page) in Pages)
        {
            if (screen.Find(path + "/" + name)?.GetComponent<UiButton>() is not { } button)
                continue;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(_ => PlatformScene.Run(Broadcast.Page.SetPage(page), "The page " + page));
        }
    }

    /// <summary>The footer's path, such as "MainCanvas/Footer".</summary>
    public string rootPath { get; }
}
