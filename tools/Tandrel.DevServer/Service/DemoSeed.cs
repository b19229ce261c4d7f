using System.Globalization;
using System.IO.Hashing;
using System.Security.Cryptography;
using Newtonsoft.Json.Linq;

namespace Tandrel.DevServer.Service;

/// <summary>
/// "--seed": a demo user, the store's configuration, a catalogue of two store entries (the demo game
/// and the tide-pool sample) with their covers, archives for "windows" and "mac" and online-play
/// documents, a platform catalogue entry, and both games as the demo user's authored games. The files
/// are the build's seed folder (<see cref="DefaultFolder"/>), served beneath the content folder; each
/// archive's address carries the CRC-32 and a content hash of the very file the server serves, computed
/// when seeding, so they are never stale. The demo password is the TANDREL_DEMO_PASSWORD environment
/// variable, or a fresh random one that the server prints once.
/// </summary>
public static class DemoSeed
{
    public const string DemoEmail = "demo@tandrel.test";
    public const string PasswordVariable = "TANDREL_DEMO_PASSWORD";

    /// <summary>The store entry of the demo game, also the store whose configuration is seeded.</summary>
    public const long StoreId = 1;
    public const string StoreUuid = "5b0c7a9e-1d2f-4e3a-8b4c-6d7e8f9a0b1c";
    public const long TidePoolStoreId = 2;
    public const string TidePoolStoreUuid = "a4c2e8f1-6b3d-4f5a-9e7c-2d1b0a9f8e7d";

    public const string PlatformAppUuid = "7d1c5c1e-2f4b-4c8e-9a51-3b2a6f0e4d11";

    /// <summary>The demo user's authored copy of the demo game (theme "lantern").</summary>
    public const string AppUuid = "3f8e2b6a-9c4d-4e1f-8a7b-5c6d7e8f9a0b";

    /// <summary>The demo user's authored copy of the tide-pool sample (no theme: the "default" thumbnail).</summary>
    public const string TidePoolAppUuid = "c7d9e1f3-5a2b-4c6d-8e0f-1a3b5c7d9e2f";

    /// <summary>The pack type of every seeded archive address and game pack.</summary>
    public const string PackType = "official_app";

    /// <summary>The platform names that have archives; any other gets none.</summary>
    public static readonly IReadOnlyList<string> Platforms = new[] { "windows", "mac" };

    /// <summary>The store's featured game: the built demo archive, at this path of the content server.</summary>
    public const string FeaturedPath = "/duskwren.ab";

    public const string LogoPath = "/logo.png";

    /// <summary>Where the build puts the catalogue's files: seed/ beside the server.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "seed");

    private sealed record Game(long StoreId, string StoreUuid, string Uid, string Name, string Brief, string Category, string AppUuid, string? Theme, string CreatedAt);

    private static readonly Game[] Games =
    {
        new(StoreId, StoreUuid, "lantern-keeper", "The Lantern Keeper", "A stormy night at the lighthouse: will the lamp burn till morning?", "adventure",
            AppUuid, "lantern", "2026-12-20T09:00:00Z"),
        new(TidePoolStoreId, TidePoolStoreUuid, "tide-pool", "The Tide Pool", "Low tide, a bucket and a stranded crab.", "family",
            TidePoolAppUuid, null, "2026-12-23T09:00:00Z"),
    };

    /// <summary>The folder of a store entry's pack, under the content server ("store/UUID/official_app").</summary>
    public static string PackFolder(string storeUuid) => $"store/{storeUuid}/{PackType}";

    /// <summary>Seeds the database of a running server, with the files it serves; returns the demo password when this call created the user.</summary>
    public static string? Seed(ContentServer server, string? password = null, Action<string>? warn = null) =>
        Seed(server.Database ?? throw new ArgumentException("The server runs without a service database.", nameof(server)), password, new SeedFiles(server.BaseAddress, server.FileFor), warn);

    /// <summary>
    /// Seeds the database; returns the demo password when this call created the user. Without files (or
    /// for a file that is not served) no archive address and no built game document is seeded, and
    /// <paramref name="warn"/> hears which file is missing.
    /// </summary>
    public static string? Seed(ServiceDatabase database, string? password = null, SeedFiles? files = null, Action<string>? warn = null)
    {
        string? created = null;
        var user = database.FindUserByEmail(DemoEmail);
        if (user == null)
        {
            var chosen = password ?? Environment.GetEnvironmentVariable(PasswordVariable);
            created = chosen is { Length: >= 6 } ? chosen : Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            user = database.CreateUser(DemoEmail, created, "en", "seed", null);
            database.MarkVerified(user);
        }
        database.SetStoreConfig(StoreId, new JObject
        {
            ["render"] = new JObject
            {
                ["sign"] = new JObject
                {
                    ["windows"] = new JObject { ["platform"] = "windows", ["supportLanguages"] = new JArray("en", "en-US", "de-DE", "ja-JP", "zh-CN") },
                    ["mac"] = new JObject { ["platform"] = "mac", ["supportLanguages"] = new JArray("en", "en-US", "de-DE", "ja-JP", "zh-CN") },
                },
                ["advertisement"] = new JObject(),
            },
        });

        foreach (var game in Games)
        {
            var pack = PackFolder(game.StoreUuid);
            database.PutStore(game.StoreId, 1, StoreEntry(game, pack));
            var address = files == null ? null : ArchiveAddress(files, "/" + pack + "/game.ab", warn);
            // The addresses of an earlier seed go: they may name files or platforms this one has not.
            database.RemoveBundleUrls("store", game.StoreId.ToString(CultureInfo.InvariantCulture));
            if (game.StoreId == StoreId)
                database.RemoveBundleUrls("platform", PlatformAppUuid);
            foreach (var os in Platforms)
            {
                if (address != null)
                    database.PutBundleUrl("store", game.StoreId.ToString(CultureInfo.InvariantCulture), os, address);
                if (address != null && game.StoreId == StoreId)
                    database.PutBundleUrl("platform", PlatformAppUuid, os, address);
            }
            var built = files == null ? null : BuiltDocument(files, pack + "/web", warn);
            var app = new JObject { ["uuid"] = game.AppUuid, ["name"] = game.Name, ["default_lang"] = "en", ["created_at"] = game.CreatedAt, ["updated_at"] = game.CreatedAt };
            if (game.Theme != null)
                app["theme"] = game.Theme;
            database.PutApp(game.AppUuid, user.Uuid, app, built);
        }
        if (files != null)
        {
            foreach (var path in new[] { FeaturedPath, LogoPath })
                if (files.FileFor(path) == null)
                    warn?.Invoke(Missing(path));
        }

        var demoPack = PackFolder(StoreUuid);
        database.PutPlatformApp(1, PlatformAppUuid, 1, new JObject
        {
            ["id"] = 1,
            ["uuid"] = PlatformAppUuid,
            ["platform_id"] = 1,
            ["default_lang"] = "en",
            ["gameJsonPath"] = demoPack + "/web/game.json",
            ["platform_app_lang"] = new JArray(new JObject { ["language"] = "en", ["name"] = Games[0].Name, ["cover"] = $"store/{StoreUuid}/cover.png" }),
            ["tags"] = new JArray(),
        });
        return created;
    }

    /// <summary>A store entry as findStore lists it; its paths are under the content server, without a leading "/".</summary>
    private static JObject StoreEntry(Game game, string pack) => new()
    {
        ["id"] = game.StoreId,
        ["uid"] = game.Uid,
        ["uuid"] = game.StoreUuid,
        ["type"] = 1,
        ["release_type"] = 1,
        ["default_lang"] = "en",
        ["categories"] = new JArray(game.Category),
        ["support_platform"] = new JArray(Platforms),
        ["game_pack"] = new JObject { [PackType] = new JObject { ["web"] = pack + "/web" } },
        ["store_info"] = new JArray(new JObject
        {
            ["id"] = game.StoreId,
            ["store_id"] = game.StoreId,
            ["language"] = "en",
            ["name"] = game.Name,
            ["brief"] = game.Brief,
            ["data"] = new JObject { ["cover"] = $"store/{game.StoreUuid}/cover.png" },
        }),
        ["store_price"] = new JArray(),
        ["tags"] = new JArray(),
        ["created_at"] = game.CreatedAt,
        ["released_at"] = game.CreatedAt,
    };

    /// <summary>
    /// The address of a served archive: its full URL, its CRC-32 as decimal text and, as its version, the
    /// 128-bit content hash in hex, so a rebuilt archive is a new version to the store's cache.
    /// </summary>
    private static JObject? ArchiveAddress(SeedFiles files, string path, Action<string>? warn)
    {
        var file = files.FileFor(path);
        if (file == null)
        {
            warn?.Invoke(Missing(path));
            return null;
        }
        var crc = new Crc32();
        var hash = new XxHash128();
        using (var stream = File.OpenRead(file))
        {
            var buffer = new byte[81920];
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                crc.Append(buffer.AsSpan(0, read));
                hash.Append(buffer.AsSpan(0, read));
            }
        }
        return new JObject
        {
            [PackType] = new JObject
            {
                ["url"] = files.BaseAddress + path,
                ["hash"] = Convert.ToHexString(hash.GetCurrentHash()).ToLowerInvariant(),
                ["crc"] = crc.GetCurrentHashAsUInt32().ToString(CultureInfo.InvariantCulture),
            },
        };
    }

    /// <summary>
    /// The document an authored game's build yields: the online-play game.json, its media named under the
    /// content server's root (where the store plays an authored game from), as the web folder serves them.
    /// </summary>
    private static JObject? BuiltDocument(SeedFiles files, string web, Action<string>? warn)
    {
        var path = "/" + web + "/game.json";
        var file = files.FileFor(path);
        if (file == null)
        {
            warn?.Invoke(Missing(path));
            return null;
        }
        JObject document;
        try
        {
            document = JObject.Parse(File.ReadAllText(file));
        }
        catch (Newtonsoft.Json.JsonReaderException e)
        {
            warn?.Invoke($"{file} is not a game document ({e.Message}): the authored game gets no built document.");
            return null;
        }
        foreach (var property in document.Descendants().OfType<JProperty>().ToList())
        {
            if (property.Name is not ("url" or "thumbUrl") || property.Value is not JValue { Type: JTokenType.String } value
                || (string?)property.Parent?["type"] == "skeleton" || !IsRelativeMedia((string)value!))
                continue;
            property.Value = web + "/" + (string)value!;
        }
        return document;
    }

    private static bool IsRelativeMedia(string url) =>
        url.Length > 0 && url[0] is not ('/' or '$' or '=' or '#') && !url.Contains("://", StringComparison.Ordinal)
        && !url.StartsWith("data:", StringComparison.OrdinalIgnoreCase);

    private static string Missing(string path) =>
        $"The seeded catalogue has no file at {path}: build the solution (dotnet build Tandrel.sln) to make the catalogue's files.";
}
