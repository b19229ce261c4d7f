using Newtonsoft.Json.Linq;

namespace Platform.Store;

/// <summary>
/// The store's environment ("dev", "beta" or "prod") and its addresses: "apiBaseUrl" (the service),
/// "apiGraphqlUrl" (every store query goes there) and "cdnBaseUrl" (game archives, game documents,
/// store pictures; it becomes the player's content address). Production addresses are fixed here;
/// "dev" and "beta" use the local development server, whose address is a setting (the environment
/// variables <see cref="DevUrlVariable"/> and <see cref="BetaUrlVariable"/>), by default
/// <see cref="DefaultDevelopmentUrl"/>, which serves the service and the content on one host.
/// </summary>
public static class Main
{
    public const string Dev = "dev";
    public const string Beta = "beta";
    public const string Prod = "prod";

    public const string ProductionApiBaseUrl = "https://api.tandrel.com";
    public const string ProductionCdnBaseUrl = "https://cdn.tandrel.com";
    public const string GraphqlPath = "/graphql";

    public const string DevUrlVariable = "TANDREL_DEV_URL";
    public const string BetaUrlVariable = "TANDREL_BETA_URL";
    public const string DefaultDevelopmentUrl = "http://127.0.0.1:9500";

    /// <summary>The environment's name; set by the store scene before <see cref="Init"/>.</summary>
    public static string env { get => StoreState.Current.Env; set => StoreState.Current.Env = value; }

    /// <summary>The addresses in force: production until <see cref="Init"/> applies another environment.</summary>
    public static JObject config { get => StoreState.Current.Config; set => StoreState.Current.Config = value; }

    /// <summary>Shorthands for the members of <see cref="config"/> ("" when absent).</summary>
    public static string apiBaseUrl => Member("apiBaseUrl");

    public static string apiGraphqlUrl => Member("apiGraphqlUrl");

    public static string cdnBaseUrl => Member("cdnBaseUrl");

    /// <summary>
    /// Applies the environment: the player's controller learns its name, and any environment but
    /// "prod" takes the development addresses. A game started from a development store talks to the
    /// same development service (its sign-in, its play time), so the player's client is pointed there
    /// too; in "prod" it keeps the addresses it was built or configured with.
    /// </summary>
    public static void Init()
    {
        Render.App.App.env = env;
        config = env == Prod ? ProductionConfig() : AddressesUnder(DevelopmentBaseUrl(env));
        if (env != Prod)
            Render.Apis.Request.UseEndpoints(new Render.Apis.ApiEndpoints(apiGraphqlUrl, new[] { apiGraphqlUrl }));
    }

    /// <summary>The development server of an environment: "beta" has its own setting, every other one the "dev" setting.</summary>
    public static string DevelopmentBaseUrl(string environment, Func<string, string?>? variables = null)
    {
        var variable = environment == Beta ? BetaUrlVariable : DevUrlVariable;
        var value = (variables ?? Environment.GetEnvironmentVariable)(variable);
        return (string.IsNullOrWhiteSpace(value) ? DefaultDevelopmentUrl : value.Trim()).TrimEnd('/');
    }

    public static JObject ProductionConfig() => new()
    {
        ["apiBaseUrl"] = ProductionApiBaseUrl,
        ["apiGraphqlUrl"] = ProductionApiBaseUrl + GraphqlPath,
        ["cdnBaseUrl"] = ProductionCdnBaseUrl,
    };

    /// <summary>The three addresses of a server that answers the service and the content on one base address.</summary>
    public static JObject AddressesUnder(string baseUrl) => new()
    {
        ["apiBaseUrl"] = baseUrl,
        ["apiGraphqlUrl"] = baseUrl + GraphqlPath,
        ["cdnBaseUrl"] = baseUrl,
    };

    private static string Member(string name) =>
        config[name] is JValue { Type: JTokenType.String } value ? (string)value! : "";
}
