using System.Text.RegularExpressions;
using Render.Utils;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Net;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Text;

namespace Render.Request;

/// <summary>
/// Where the player's pictures and fonts come from: inline base64 text, the game archive, a cache file
/// written after an earlier download (trusted for <see cref="expireDay"/> days), or the content server
/// under <see cref="resourceBaseUrl"/>. It never fails towards the elements: a medium that cannot be had
/// becomes the placeholder picture and an error line in the log. Loads start and finish on the main
/// loop; only cache writes run on a worker thread.
/// </summary>
public static partial class Request
{
    /// <summary>The development content server (tools/Tandrel.DevServer listens here by default).</summary>
    public const string DefaultResourceBaseUrl = "http://127.0.0.1:9500";

    /// <summary>A 1×1 grey-with-alpha PNG: one black pixel at alpha 127.</summary>
    private const string EmptySpritePng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR4nGNgqAcAAIIAgCASGTYAAAAASUVORK5CYII=";

    /// <summary>Cache names longer than this are shortened with a hash, below every file system's limit.</summary>
    private const int MaxCacheNameLength = 200;

    // Where media come from belongs to the running game: a second game starts with its own archive.
    private static RequestSettings Settings => ServiceScope.Current.Get(static () => new RequestSettings());

    public static string resourceBaseUrl { get => Settings.ResourceBaseUrl; set => Settings.ResourceBaseUrl = value; }

    public static bool useBundle { get => Settings.UseBundle; set => Settings.UseBundle = value; }

    public static IAssetArchive? archive { get => Settings.Archive; set => Settings.Archive = value; }

    public static string archiveRoot { get => Settings.ArchiveRoot; set => Settings.ArchiveRoot = value; }

    public static int expireDay { get => Settings.ExpireDay; set => Settings.ExpireDay = value; }

    /// <summary>The clock that cache-file ages are measured against; tests set their own.</summary>
    public static Func<DateTimeOffset> Now { get => Settings.Now; set => Settings.Now = value; }

    public static readonly ArgumentNullException CallbackNullException = new("callback", "Callback is null.");

    private static Sprite? _emptySprite;

    /// <summary>Pictures already decoded from the archive in use, kept by the running game.</summary>
    public static ArchivePictureCache ArchivePictures => ServiceScope.Current.Get(static () => new ArchivePictureCache());

    /// <summary>What the App controller does on construction: the content server's address and no archive yet.</summary>
    public static void Reset(string? baseUrl)
    {
        // An empty address would turn every relative download into a request for a bare path.
        resourceBaseUrl = string.IsNullOrWhiteSpace(baseUrl) ? DefaultResourceBaseUrl : baseUrl;
        useBundle = false;
        archive = null;
        ArchivePictures.Clear();
    }

    /// <summary>
    /// A relative URL under the content server: the base address and the URL as they stand, with one "/"
    /// between them when neither brings it ("img/a.png" would otherwise run into the host's name).
    /// </summary>
    public static string UnderContentServer(string url) =>
        resourceBaseUrl.EndsWith('/') || url.StartsWith('/') || url.Length == 0 ? resourceBaseUrl + url : resourceBaseUrl + "/" + url;

    /// <summary>The placeholder picture, made on first use and kept for the life of the process.</summary>
    public static Sprite GetEmptySprite()
    {
        if (_emptySprite != null)
            return _emptySprite;
        var texture = Texture2D.Decode(Convert.FromBase64String(EmptySpritePng), "empty")!;
        Interlocked.CompareExchange(ref _emptySprite, Sprite.Whole(texture, "empty"), null);
        return _emptySprite;
    }

    /// <summary>The picture for an element; the callback may run at once or later on the main loop.</summary>
    public static void LoadSpriteCallback(string? url, Action<Sprite>? callback)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            callback?.Invoke(GetEmptySprite());
            return;
        }
        if (Is.IsBase64String(url))
        {
            callback?.Invoke(LoadSpriteFromBase64(url));
            return;
        }
        if (IsWebUrl(url) || !useBundle)
        {
            var cacheFile = CacheFilePath(url);
            if (IsFresh(cacheFile) && TryDecodeFile(cacheFile) is { } cached)
            {
                callback?.Invoke(cached);
                return;
            }
            if (IsTemplate(url))
            {
                callback?.Invoke(GetEmptySprite());
                return;
            }
            LoadSpriteFromRemoteCallback(url, sprite =>
            {
                callback?.Invoke(sprite);
                if (!ReferenceEquals(sprite, _emptySprite))
                    Observe(SaveSpriteToFileAsync(cacheFile, sprite), cacheFile);
            });
            return;
        }
        callback?.Invoke(LoadSpriteFromArchive(url));
    }

    /// <summary>
    /// The awaitable form: with an archive in use every URL comes from the archive; otherwise a fresh
    /// cache file, else a download under <see cref="resourceBaseUrl"/>.
    /// </summary>
    public static async Task<Sprite> LoadSpriteAsync(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return GetEmptySprite();
        if (Is.IsBase64String(url))
            return LoadSpriteFromBase64(url);
        if (useBundle)
            return LoadSpriteFromArchive(url);
        var cacheFile = CacheFilePath(url);
        if (IsFresh(cacheFile) && TryDecodeFile(cacheFile) is { } cached)
            return cached;
        if (IsTemplate(url))
            return GetEmptySprite();
        var sprite = await LoadSpriteFromRemoteAsync(url);
        if (!ReferenceEquals(sprite, _emptySprite))
            Observe(SaveSpriteToFileAsync(cacheFile, sprite), cacheFile);
        return sprite;
    }

    /// <summary>Waits for <see cref="LoadSpriteAsync"/>; the wait does not need the main loop to turn.</summary>
    public static Sprite LoadSprite(string? url) => Task.Run(() => LoadSpriteAsync(url)).GetAwaiter().GetResult();

    public static Task<Sprite> LoadSpriteFromBase64Async(string? base64) => Task.FromResult(LoadSpriteFromBase64(base64));

    public static Task<Sprite> LoadSpriteFromArchiveAsync(string? url) => Task.FromResult(LoadSpriteFromArchive(url));

    public static Task<Sprite> LoadSpriteFromFileAsync(string? path) =>
        Task.FromResult(string.IsNullOrEmpty(path) ? GetEmptySprite() : TryDecodeFile(path) ?? GetEmptySprite());

    /// <summary>Downloads <see cref="resourceBaseUrl"/> + url (always prefixed) as a picture.</summary>
    public static async Task<Sprite> LoadSpriteFromRemoteAsync(string url)
    {
        var address = UnderContentServer(url);
        var (body, error) = await Http.GetBytesAsync(address);
        return SpriteFromDownload(address, body, error);
    }

    /// <summary>Downloads a picture; a relative URL is prefixed with <see cref="resourceBaseUrl"/>.</summary>
    public static void LoadSpriteFromRemoteCallback(string url, Action<Sprite>? callback)
    {
        var address = IsWebUrl(url) ? url : UnderContentServer(url);
        _ = Deliver();

        async Task Deliver()
        {
            Sprite sprite;
            try
            {
                var (body, error) = await Http.GetBytesAsync(address);
                sprite = SpriteFromDownload(address, body, error);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("Load from remote failed : {0}", e));
                sprite = GetEmptySprite();
            }
            callback?.Invoke(sprite);
        }
    }

    /// <summary>
    /// Writes the picture's file in the background: a downloaded picture as its bytes came, anything
    /// else (made or drawn over) encoded as PNG.
    /// </summary>
    public static Task SaveSpriteToFileAsync(string path, Sprite sprite) =>
        SaveBytesToFileAsync(path, sprite.Texture.SourceFile ?? sprite.Texture.EncodePng());

    /// <summary>Writes the bytes on a worker thread; a reader never sees half a file.</summary>
    public static Task SaveBytesToFileAsync(string path, byte[] bytes) => Task.Run(() => AtomicFile.WriteAllBytes(path, bytes));

    /// <summary>A font that ships with the player (fonts are the application's, not the game's).</summary>
    public static FontFace LoadFont(string? name, Action<FontFace>? callback = null)
    {
        var font = TextEngine.Shared.Fonts.Resolve(name ?? "");
        callback?.Invoke(font);
        return font;
    }

    /// <summary>A URL that still holds template marks ("$", "{", "}") was never expanded and is never requested.</summary>
    public static bool IsTemplate(string url) => SafeRegex.IsMatch(TemplateMarks(), url);

    /// <summary>
    /// The cache file of a URL inside the data folder: the URL as the caller gave it with every "/" made
    /// "_" and then every ":" made "-" (so "/img/a.png" is "_img_a.png"). A name that could still reach
    /// outside the folder (a backslash, a name of dots, control characters) or that is too long for a
    /// file system is reduced to a safe one.
    /// </summary>
    public static string CacheFilePath(string url) => Path.Combine(DataFolder.Path, CacheFileName(url));

    public static string CacheFileName(string url)
    {
        var reduced = url.Replace("/", "_").Replace(":", "-").ToCharArray();
        for (var i = 0; i < reduced.Length; i++)
        {
            if (reduced[i] == '\\' || char.IsControl(reduced[i]) || Array.IndexOf(Path.GetInvalidFileNameChars(), reduced[i]) >= 0)
                reduced[i] = '_';
        }
        var name = new string(reduced);
        if (name.Trim('.').Length == 0)
            name = name.Replace('.', '_');
        if (name.Length > MaxCacheNameLength)
        {
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url)))[..16];
            var extension = Path.GetExtension(name);
            if (extension.Length > 16)
                extension = "";
            name = name[..(MaxCacheNameLength - 17 - extension.Length)] + "-" + hash + extension;
        }
        return name;
    }

    /// <summary>A cache file is fresh when it exists and is strictly younger than <see cref="expireDay"/> days.</summary>
    public static bool IsFresh(string cacheFile)
    {
        if (!File.Exists(cacheFile))
            return false;
        var age = Now() - new DateTimeOffset(File.GetLastWriteTimeUtc(cacheFile), TimeSpan.Zero);
        return age.TotalDays < expireDay;
    }

    private static bool IsWebUrl(string url) => SafeRegex.IsMatch(WebScheme(), url);

    private static Sprite LoadSpriteFromBase64(string? base64)
    {
        if (string.IsNullOrEmpty(base64))
            return GetEmptySprite();
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64.Trim());
        }
        catch (FormatException)
        {
            return GetEmptySprite();
        }
        return SpriteFromBytes(bytes, "") ?? GetEmptySprite();
    }

    private static Sprite LoadSpriteFromArchive(string? url)
    {
        // A template that was never expanded names no file: the placeholder, as for the server.
        if (string.IsNullOrEmpty(url) || IsTemplate(url))
            return GetEmptySprite();
        var name = archiveRoot + "/" + url.TrimStart('/');
        if (archive == null)
        {
            Log.Error($"no game archive to load \"{name}\" from");
            return GetEmptySprite();
        }
        if (ArchivePictures.Find(archive, name) is { } kept)
            return kept;
        try
        {
            if (SpriteFromBytes(archive.ReadBytes(name), name) is { } sprite)
            {
                ArchivePictures.Keep(archive, name, sprite);
                return sprite;
            }
            Log.Error($"\"{name}\" in {archive.Location} is not a picture");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
        return GetEmptySprite();
    }

    /// <summary>A damaged cache file reads as none, so the medium is fetched again rather than lost for days.</summary>
    private static Sprite? TryDecodeFile(string path)
    {
        try
        {
            return SpriteFromBytes(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static Sprite? SpriteFromBytes(byte[] bytes, string name) =>
        Texture2D.Decode(bytes, name) is { } texture ? Sprite.Whole(texture, name) : null;

    private static Sprite SpriteFromDownload(string address, byte[]? body, string? error)
    {
        if (body == null)
        {
            Log.Error(error + ", URL:" + address);
            return GetEmptySprite();
        }
        try
        {
            return SpriteFromBytes(body, address) ?? throw new InvalidDataException($"the answer from {address} is not a PNG or JPEG picture");
        }
        catch (Exception e)
        {
            Log.Error(string.Format("Load from remote failed : {0}", e.Message));
            return GetEmptySprite();
        }
    }

    /// <summary>A cache write nobody waits for still has its failure logged.</summary>
    private static void Observe(Task write, string path)
    {
        var loop = MainLoop.CurrentOrNull;
        write.ContinueWith(t =>
        {
            var message = $"Cannot write the cache file {path}: {t.Exception!.GetBaseException().Message}";
            if (loop != null)
                loop.Post(() => Log.Error(message));
            else
                Log.Error(message);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    [GeneratedRegex("[${}]", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex TemplateMarks();

    [GeneratedRegex("^https?:", RegexOptions.None, SafeRegex.TimeoutMilliseconds)]
    private static partial Regex WebScheme();
}
