using System.Numerics;
using Newtonsoft.Json.Linq;
using Platform.Components;
using Platform.Data;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Containers;

/// <summary>
/// What the two list pages (Main and My) share: the header with the signed-in user's address and the
/// sign-out button, the scrolling list under "Body/tbody/Viewport/Content" with its "SpawnPoint",
/// and the footer. A page step runs for the page's own name; any other page hides the canvas.
/// </summary>
public abstract class ListPage
{
    private readonly string _page;
    private readonly UiText? _displayName;
    private readonly UiButton? _logout;
    private readonly UiScrollView? _scroll;

    protected ListPage(UiNode canvas, string page)
    {
        rootCanvas = canvas;
        _page = page;
        var screen = canvas.Screen;
        var root = canvas.Name;
        _logout = screen?.Find(root + "/Header/logout")?.GetComponent<UiButton>();
        _displayName = screen?.Find(root + "/Header/displayName")?.GetComponent<UiText>();
        content = screen?.Find(root + "/Body/tbody/Viewport/Content");
        spawnPoint = canvas.Find("Body/tbody/Viewport/Content/SpawnPoint");
        _scroll = canvas.Find("Body/tbody")?.GetComponent<UiScrollView>();
        FooterPath = root + "/Footer";
        _logout?.OnClick.AddListener(_ => PlatformScene.Run(Me.SignOut(), "Signing out"));
        Broadcast.Page.Updated += OnPage;
    }

    public UiNode rootCanvas { get; }

    /// <summary>Stops listening to the page channel and frees the rows' pictures (the store scene leaves).</summary>
    public void Detach()
    {
        Broadcast.Page.Updated -= OnPage;
        _detached = true;
        FreePictures();
    }

    /// <summary>The signed-in user as the last page step found it, or none.</summary>
    public JObject? me { get; protected set; }

    /// <summary>The list has been built.</summary>
    public bool isRendered { get; set; }

    /// <summary>The list's buttons act: the list is built and the footer bound.</summary>
    public bool IsReady { get; private set; }

    /// <summary>How many times the list was built.</summary>
    public int RenderCount { get; private set; }

    public string FooterPath { get; }

    protected UiNode? content { get; }

    protected UiNode? spawnPoint { get; }

    /// <summary>The list's rows, in order.</summary>
    public IReadOnlyList<ItemTemplate> Items => _items;

    private readonly List<ItemTemplate> _items = new();

    // Counts the builds begun, so a build whose fetch a later one overtook leaves the list to it.
    private int _builds;

    // The pictures the rows show: each was decoded for its row alone, so it goes with the row.
    private readonly List<Sprite> _pictures = new();
    private bool _detached;

    /// <summary>The page's own step: find the user, then build the list when it needs building.</summary>
    protected abstract Task Step();

    /// <summary>Fetches what the list shows.</summary>
    protected abstract Task<JArray> Fetch();

    /// <summary>Fills the emptied list with what <see cref="Fetch"/> gave; <see cref="AddItem"/> places each row.</summary>
    protected abstract void Fill(JArray list);

    /// <summary>
    /// Shows the canvas and builds the list once; a page change that came during a wait wins, and of
    /// two builds that overlap (another user signed in while the list was fetched) only the later fills it.
    /// </summary>
    protected async Task Render()
    {
        if (PageScreen.Current != _page)
            return;
        rootCanvas.SetActive(true);
        ShowUser();
        if (isRendered)
            return;
        isRendered = true;
        IsReady = false;
        RenderCount++;
        if (spawnPoint != null)
        {
            for (var i = spawnPoint.Children.Count - 1; i >= 0; i--)
                spawnPoint.Children[i].Destroy();
        }
        _items.Clear();
        FreePictures();
        var build = ++_builds;
        var list = await Fetch();
        if (build != _builds)
            return;
        Fill(list);
        if (rootCanvas.Screen is { } screen)
            _ = new RenderFooter(screen, FooterPath);
        IsReady = true;
    }

    /// <summary>Sets the scroll content's height and shows its top.</summary>
    protected void SetContentHeight(float height)
    {
        if (content == null)
            return;
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        content.AnchoredPosition = Vector2.Zero;
        _scroll?.MoveTo(Vector2.Zero);
    }

    /// <summary>Shows a store picture in a row once it is there; one that comes after its row went is freed.</summary>
    protected void LoadPicture(ItemTemplate item, string url) =>
        Request.LoadSpriteCallback(url, sprite =>
        {
            if (ReferenceEquals(sprite, Request.GetEmptySprite()))
            {
                item.Image.Sprite = sprite;
                return;
            }
            if (_detached || item.Node.IsDestroyed)
            {
                // The loader writes the picture to its cache file right after this call: free it after that.
                if (MainLoop.CurrentOrNull is { } loop)
                    loop.Post(sprite.Texture.Dispose);
                return;
            }
            item.Image.Sprite = sprite;
            _pictures.Add(sprite);
        });

    private void FreePictures()
    {
        foreach (var picture in _pictures)
            picture.Texture.Dispose();
        _pictures.Clear();
    }

    protected ItemTemplate? AddItem(int number, float y, bool rowIsButton)
    {
        if (spawnPoint == null)
            return null;
        var item = ItemTemplate.Create(spawnPoint, "Item" + number, y, rowIsButton);
        _items.Add(item);
        return item;
    }

    /// <summary>The user's address in the header; the sign-out button only while someone is signed in.</summary>
    private void ShowUser()
    {
        var email = EmailOf(me);
        if (_displayName != null)
            _displayName.Text = email;
        _logout?.Node.SetActive(me != null);
    }

    protected static string EmailOf(JObject? user) => Main.Text(user?["email"]);

    private void OnPage(JObject payload)
    {
        if (PageScreen.NameOf(payload) != _page)
        {
            rootCanvas.SetActive(false);
            return;
        }
        PlatformScene.Run(Step(), "The page " + _page);
    }
}
