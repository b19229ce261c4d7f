using System.Globalization;
using Newtonsoft.Json.Linq;
using Platform.Components;
using Platform.Data;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Ui;
using StoreMain = Platform.Store.Main;
using StoreData = Platform.Data.Store;

namespace Platform.Containers;

/// <summary>
/// The store's first page: the featured game on top, then every store game with its cover, an online
/// play button and a download button. The list is built once per store scene; its buttons act once
/// it is built.
/// </summary>
public sealed class Main : ListPage
{
    /// <summary>The pack type used throughout.</summary>
    public const string Type = "official_app";

    public Main(UiNode canvas)
        : base(canvas, Broadcast.Page.Main)
    {
    }

    /// <summary>The last store list.</summary>
    public JArray stores { get; private set; } = new();

    /// <summary>The download buttons of the rows, the featured row first.</summary>
    public IReadOnlyList<DownloadButton> Downloads => _downloads;

    private readonly List<DownloadButton> _downloads = new();

    protected override async Task Step()
    {
        me = await Me.GetMe();
        await Render();
    }

    protected override Task<JArray> Fetch() => StoreData.Load();

    protected override void Fill(JArray list)
    {
        var cdnBaseUrl = StoreMain.cdnBaseUrl;
        _downloads.Clear();
        stores = list;
        SetContentHeight((stores.Count + 1) * ItemTemplate.Spacing);

        if (AddItem(0, 0, rowIsButton: false) is { } featured)
        {
            featured.Title.Text = PlatformScene.FeaturedTitle;
            featured.MarkFeatured();
            // The featured picture comes from the content server of this environment.
            LoadPicture(featured, cdnBaseUrl + "/logo.png");
            StoreLook.SetUsable(featured.OnlinePlayButton!, false);
            var download = new DownloadButton(featured, () => IsReady);
            download.Offer((progress, cancel) => PlatformScene.RunDuskwren(progress, cancel));
            _downloads.Add(download);
        }
        for (var i = 0; i < stores.Count; i++)
        {
            if (AddItem(i + 1, -(i + 1) * ItemTemplate.Spacing, rowIsButton: false) is not { } item)
                continue;
            var info = ProductInfo.Of(stores, i, cdnBaseUrl);
            item.Title.Text = info.name;
            LoadPicture(item, info.cover);
            item.OnlinePlayButton!.OnClick.AddListener(_ =>
            {
                if (IsReady)
                    PlatformScene.Run(Play(info.store, Type, null), "Online play");
            });
            var download = new DownloadButton(item, () => IsReady);
            _downloads.Add(download);
            StoreData.GetAbUrlCallback(info.id, PlatformScene.OS, address =>
            {
                if (address.SelectToken(Type + ".url") is JValue { Value: not null })
                    download.Offer((progress, cancel) => Play(info.store, Type, address, progress, cancel));
                else
                    download.Withhold();
            });
        }
    }

    /// <summary>
    /// Starts a store game: with an archive address, its archive (through the archive cache, checked by
    /// its CRC); without one, online play of its document from the content server. The player gets the
    /// game's folder on the content server as its content address.
    /// </summary>
    public static async Task<bool> Play(JObject store, string type, JObject? address, IProgress<ArchiveProgress>? progress = null, CancellationToken cancellation = default)
    {
        var scene = PlatformScene.Current;
        var cdnBaseUrl = StoreMain.cdnBaseUrl;
        var uuid = Text(store["uuid"]);
        var resourceBaseUrl = cdnBaseUrl + "/store/" + uuid + "/" + type + "/web";
        Log.Debug("Play Store " + uuid + " " + type);
        IAssetArchive? archive = null;
        JObject? document = null;
        if (address != null)
        {
            var url = Absolute(cdnBaseUrl, Text(address.SelectToken(type + ".url")));
            var options = new JObject
            {
                ["crc"] = Text(address.SelectToken(type + ".crc")),
                ["hash"] = Text(address.SelectToken(type + ".hash")),
                ["uuid"] = uuid,
            };
            archive = await PlatformScene.Download(scene, uuid, url, options, progress, cancellation);
            // A failed download has been shown already, a cancelled one needs nothing: the store stays.
            if (archive == null)
                return false;
        }
        else
        {
            var gameJsonPath = ProductInfo.GameJsonPathOf(store, type, cdnBaseUrl);
            Log.Debug("no current store " + type + " assetbundle file, will execute online play gameJsonPath=" + gameJsonPath);
            document = await StoreData.GetGameJson(gameJsonPath) as JObject;
        }
        return PlatformScene.PlayFrom(scene, new JObject { ["cdnBaseUrl"] = resourceBaseUrl }, document, archive, uuid);
    }

    /// <summary>An archive address is used as given when it is a web address, else taken under the content server.</summary>
    private static string Absolute(string cdnBaseUrl, string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || url.Length == 0
            ? url
            : Under(cdnBaseUrl, url);

    /// <summary>A path under the content server, with one slash between whether or not the path starts with one.</summary>
    internal static string Under(string cdnBaseUrl, string path) => cdnBaseUrl + "/" + path.TrimStart('/');

    internal static string Text(JToken? token) => token is JValue { Value: not null } value ? Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? "" : "";
}
