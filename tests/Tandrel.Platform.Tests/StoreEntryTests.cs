/*
 * Checks how the store chooses its server addresses and its platform name. Setting Main.env and
 * then calling Main.Init() builds Main.config, and for a development store also points the game's
 * Request at the same service. Other tests call the helpers behind that choice directly, with
 * settings and device flags passed in, so those cases do not depend on the machine. Each test runs
 * in its own ServiceScope, disposed when it ends.
 */
using Newtonsoft.Json.Linq;
using Platform.Store;
using Tandrel.Engine.Services;

namespace Tandrel.Platform.Tests;

/// <summary>The store's environments, addresses and platform name.</summary>
public sealed class StoreEntryTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("store test");

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_store_starts_on_the_production_addresses()
    {
        Assert.Equal(Main.ProductionApiBaseUrl + "/graphql", Main.apiGraphqlUrl);
        Assert.Equal(Main.ProductionCdnBaseUrl, Main.cdnBaseUrl);
        Assert.StartsWith("https://", Main.apiBaseUrl);
    }

    [Theory]
    [InlineData("dev", false)]
    [InlineData("beta", false)]
    [InlineData("prod", true)]
    [InlineData("staging", false)]
    public void Every_environment_but_prod_uses_the_development_server(string env, bool production)
    {
        // Init reads env, so it has to be set first. A name that is not known, such as "staging",
        // takes the development branch; only "prod" gets ProductionConfig.
        Main.env = env;

        Main.Init();

        Assert.Equal(env, Render.App.App.env);
        var expected = production ? Main.ProductionConfig() : Main.AddressesUnder(Main.DevelopmentBaseUrl(env));
        Assert.True(JToken.DeepEquals(expected, Main.config), Main.config.ToString());
        // DeepEquals ignores the order of an object's properties, so this line is what fixes their
        // order.
        Assert.Equal(new[] { "apiBaseUrl", "apiGraphqlUrl", "cdnBaseUrl" }, Main.config.Properties().Select(p => p.Name));
    }

    [Theory]
    [InlineData("dev", true)]
    [InlineData("beta", true)]
    [InlineData("prod", false)]
    public void A_game_from_a_development_store_talks_to_the_development_service(string env, bool development)
    {
        // Taken before Init, because the production case can only check that Init did not turn a
        // missing address into a present one or the reverse.
        var before = Render.Apis.Request.GetApiUrl();
        Main.env = env;

        Main.Init();

        if (development)
        {
            Assert.Equal(Main.apiGraphqlUrl, Render.Apis.Request.GetApiUrl());
            Assert.Equal(1, Render.Apis.Request.RemainingEndpoints);
        }
        else
        {
            Assert.NotEqual(Main.DevelopmentBaseUrl("dev") + "/graphql", Render.Apis.Request.GetApiUrl());
            Assert.Equal(before is null, Render.Apis.Request.GetApiUrl() is null);
        }
    }

    [Theory]
    [InlineData("dev", null, null, "http://127.0.0.1:9500")]
    [InlineData("beta", null, null, "http://127.0.0.1:9500")]
    [InlineData("dev", "http://10.0.0.5:7000/", "http://10.0.0.6:7000", "http://10.0.0.5:7000")]
    [InlineData("beta", "http://10.0.0.5:7000", " http://10.0.0.6:7000 ", "http://10.0.0.6:7000")]
    [InlineData("beta", null, "  ", "http://127.0.0.1:9500")]
    public void The_development_server_is_a_setting_per_environment(string env, string? devUrl, string? betaUrl, string expected)
    {
        // The lookup is passed in, so real environment variables play no part. A trailing slash
        // and surrounding spaces are removed, a blank value counts as unset and falls back to port
        // 9500, and "dev" ignores the beta address even when both are set.
        var variables = new Dictionary<string, string?> { [Main.DevUrlVariable] = devUrl, [Main.BetaUrlVariable] = betaUrl };

        Assert.Equal(expected, Main.DevelopmentBaseUrl(env, name => variables[name]));
    }

    [Fact]
    public void Development_addresses_put_the_service_and_the_content_on_one_host()
    {
        Assert.True(JToken.DeepEquals(new JObject
        {
            ["apiBaseUrl"] = "http://h:1",
            ["apiGraphqlUrl"] = "http://h:1/graphql",
            ["cdnBaseUrl"] = "http://h:1",
        }, Main.AddressesUnder("http://h:1")));
    }

    [Theory]
    [InlineData(true, false, false, "ios")]
    [InlineData(false, true, false, "android")]
    [InlineData(false, false, true, "windows")]
    [InlineData(false, false, false, "mac")]
    public void The_platform_name_follows_the_device(bool ios, bool android, bool windows, string name)
    {
        // "mac" is the answer when none of the three flags is set, which is why a Linux desktop
        // gets it too.
        Assert.Equal(name, Os.Of(ios, android, windows));
    }

    [Fact]
    public void A_linux_desktop_is_named_mac()
    {
        if (OperatingSystem.IsLinux())
            Assert.Equal("mac", Os.Name);
    }
}
