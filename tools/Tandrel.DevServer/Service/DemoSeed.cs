using System.Security.Cryptography;
using Newtonsoft.Json.Linq;

namespace Tandrel.DevServer.Service;

/// <summary>
/// "--seed": a demo user, a store entry with its configuration and archive addresses, a platform
/// catalogue entry and an authored game, so the player and the store have something to show. The
/// demo password is the TANDREL_DEMO_PASSWORD environment variable, or a fresh random one that the
/// server prints once.
/// </summary>
public static class DemoSeed
{
    public const string DemoEmail = "demo@tandrel.test";
    public const string PasswordVariable = "TANDREL_DEMO_PASSWORD";
    public const long StoreId = 1;
    public const string PlatformAppUuid = "7d1c5c1e-2f4b-4c8e-9a51-3b2a6f0e4d11";
    public const string AppUuid = "3f8e2b6a-9c4d-4e1f-8a7b-5c6d7e8f9a0b";

    /// <summary>Seeds the database; returns the demo password when this call created the user.</summary>
    public static string? Seed(ServiceDatabase database, string? password = null)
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
        database.PutStore(StoreId, 1, new JObject
        {
            ["id"] = StoreId,
            ["uid"] = "demo",
            ["uuid"] = "5b0c7a9e-1d2f-4e3a-8b4c-6d7e8f9a0b1c",
            ["type"] = 1,
            ["release_type"] = 1,
            ["default_lang"] = "en",
            ["categories"] = new JArray("adventure"),
            ["support_platform"] = new JArray("windows", "mac", "android"),
            ["game_pack"] = new JObject { ["official_app"] = new JObject { ["web"] = "/games/demo/web" } },
            ["store_info"] = new JArray(new JObject
            {
                ["id"] = 1,
                ["store_id"] = StoreId,
                ["language"] = "en",
                ["name"] = "The Demo Shore",
                ["brief"] = "A short walk along the shore.",
                ["data"] = new JObject { ["cover"] = "/games/demo/cover.png" },
            }),
            ["store_price"] = new JArray(),
            ["tags"] = new JArray(),
        });
        foreach (var os in new[] { "windows", "mac", "android", "ios" })
        {
            var address = new JObject { ["official_app"] = new JObject { ["url"] = "/games/demo/android.ab", ["hash"] = "00000000000000000000000000000000", ["crc"] = 0 } };
            database.PutBundleUrl("store", StoreId.ToString(System.Globalization.CultureInfo.InvariantCulture), os, address);
            database.PutBundleUrl("platform", PlatformAppUuid, os, address);
        }
        database.PutPlatformApp(1, PlatformAppUuid, 1, new JObject
        {
            ["id"] = 1,
            ["uuid"] = PlatformAppUuid,
            ["platform_id"] = 1,
            ["default_lang"] = "en",
            ["gameJsonPath"] = "/games/demo/web/game.json",
            ["platform_app_lang"] = new JArray(new JObject { ["language"] = "en", ["name"] = "The Demo Shore", ["cover"] = "/games/demo/cover.png" }),
            ["tags"] = new JArray(),
        });
        database.PutApp(AppUuid, user.Uuid, new JObject { ["uuid"] = AppUuid, ["name"] = "My first story", ["default_lang"] = "en" }, null);
        return created;
    }
}
