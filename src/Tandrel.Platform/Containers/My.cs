using Newtonsoft.Json.Linq;
using Platform.Components;
using Platform.Data;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Ui;
using StoreMain = Platform.Store.Main;

namespace Platform.Containers;

/// <summary>
/// The signed-in user's own authored games; a click on a row plays the game's built document online.
/// The list is built again only when the signed-in address changes.
/// </summary>
public sealed class My : ListPage
{
    public My(UiNode canvas)
        : base(canvas, Broadcast.Page.My)
    {
    }

    /// <summary>The last list of the user's games.</summary>
    public JArray apps { get; private set; } = new();

    protected override async Task Step()
    {
        var before = EmailOf(me);
        me = await Me.GetMe();
        if (EmailOf(me) != before)
            isRendered = false;
        await Render();
    }

    protected override Task<JArray> Fetch() => Apps.Load();

    protected override void Fill(JArray list)
    {
        apps = list;
        SetContentHeight(apps.Count * ItemTemplate.Spacing);
        for (var i = 0; i < apps.Count; i++)
        {
            if (AddItem(i, -i * ItemTemplate.Spacing, rowIsButton: true) is not { } item)
                continue;
            var at = "[" + i + "]";
            item.Title.Text = Main.Text(apps.SelectToken(at + ".name"));
            var src = Main.Text(apps.SelectToken(at + ".src"));
            LoadPicture(item, src);
            var uuid = Main.Text(apps.SelectToken(at + ".uuid"));
            item.RowButton!.OnClick.AddListener(_ =>
            {
                if (IsReady)
                    PlatformScene.Run(Play(uuid), "Playing " + uuid);
            });
        }
    }

    /// <summary>Plays one of the user's games from its built document, its media under the content server.</summary>
    public static async Task<bool> Play(string uuid)
    {
        Log.Debug("Play " + uuid);
        var scene = PlatformScene.Current;
        var document = await Apps.GetBuiltGameData(uuid);
        return PlatformScene.PlayFrom(scene, new JObject { ["cdnBaseUrl"] = StoreMain.cdnBaseUrl }, document, null, uuid);
    }
}
