using Tandrel.Engine.Storage;

namespace Render.Apis;

/// <summary>
/// The service's addresses: the production endpoint and the pool of fallback endpoints. They are fixed
/// per build, so the defaults below are the production values; a developer points the player
/// elsewhere with the environment (TANDREL_API_URL, TANDREL_API_FALLBACK_URLS) or the settings file
/// ("apiUrl", "apiFallbackUrls"), the lists separated by commas.
/// </summary>
public sealed record ApiEndpoints(string DefaultUrl, IReadOnlyList<string> Urls)
{
    public const string UrlVariable = "TANDREL_API_URL";
    public const string FallbackVariable = "TANDREL_API_FALLBACK_URLS";
    public const string UrlSetting = "apiUrl";
    public const string FallbackSetting = "apiFallbackUrls";

    public static readonly ApiEndpoints Production = new("https://api.tandrel.com/graphql", new[]
    {
        "https://api-a.tandrel.com/graphql",
        "https://api-b.tandrel.net/graphql",
        "https://api-c.tandrel.io/graphql",
        "https://api-d.tandrel.app/graphql",
        "https://api-e.tandrel.dev/graphql",
    });

    /// <summary>The addresses in force: environment first, then the settings file, then the production values.</summary>
    public static ApiEndpoints FromSettings(SettingsStore settings)
    {
        var url = Pick(Environment.GetEnvironmentVariable(UrlVariable), settings.GetString(UrlSetting));
        var fallbacks = Pick(Environment.GetEnvironmentVariable(FallbackVariable), settings.GetString(FallbackSetting));
        return new ApiEndpoints(
            url?.Trim() ?? Production.DefaultUrl,
            fallbacks == null ? Production.Urls : fallbacks.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private static string? Pick(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
}
