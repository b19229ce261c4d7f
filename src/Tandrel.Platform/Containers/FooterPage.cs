using Newtonsoft.Json.Linq;
using Platform.Components;
using Platform.Data;
using Tandrel.Engine.Ui;

namespace Platform.Containers;

/// <summary>A page that only shows itself for its page name, binding its footer each time it shows.</summary>
public abstract class FooterPage
{
    private readonly string _page;
    private readonly string _footerPath;

    protected FooterPage(UiNode canvas, string page, string footerPath)
    {
        rootCanvas = canvas;
        _page = page;
        _footerPath = footerPath;
        Broadcast.Page.Updated += OnPage;
    }

    public UiNode rootCanvas { get; }

    /// <summary>Stops listening to the page channel (the store scene leaves).</summary>
    public void Detach() => Broadcast.Page.Updated -= OnPage;

    private void OnPage(JObject payload)
    {
        var mine = PageScreen.NameOf(payload) == _page;
        rootCanvas.SetActive(mine);
        if (mine && rootCanvas.Screen is { } screen)
        {
            _ = new RenderFooter(screen, _footerPath);
            Shown();
        }
    }

    /// <summary>The page has just been shown.</summary>
    protected virtual void Shown()
    {
    }
}
