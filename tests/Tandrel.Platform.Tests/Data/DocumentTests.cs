/*
 * Checks the exact GraphQL request behind each store call by sending it to a FakeService that
 * records what arrives. InitializeAsync points the store's addresses at that service, Call turns a
 * name from Queries into the real call, and the test compares the one recorded body with the
 * expected document and variables. The answers to the calls are not examined.
 */
using Newtonsoft.Json.Linq;
using Platform.Data;
using Platform.Store;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Platform.Tests.Support;

namespace Tandrel.Platform.Tests.Data;

/// <summary>What each store query puts on the wire: its document and its variables, to the store's endpoint.</summary>
public sealed class DocumentTests : StoreRig
{
    private readonly FakeService _fake = new();

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // AddressesUnder wants the base address, so the endpoint's suffix is cut off. This comes
        // after the base set-up so that the fake service is the one in force when a test starts.
        Main.config = Main.AddressesUnder(_fake.Url[..^"/graphql".Length]);
    }

    public override async Task DisposeAsync()
    {
        _fake.Dispose();
        await base.DisposeAsync();
    }

    /// <summary>
    /// Documents are compared with the constants the calls use, so a row catches the wrong document
    /// being sent, not an edit to its text. Each name needs an arm in Call, or that case throws.
    /// </summary>
    public static TheoryData<string, string, string> Queries => new()
    {
        // the call, its document, its variables
        { "Apps.Load", Apps.FindAppDocument, "{\"q\":{\"orderField\":\"created_at-desc\"}}" },
        { "Apps.GetBuiltGameData", Apps.GetBuiltGameDataDocument, "{\"uuid\":\"u-1\"}" },
        { "Me.SignIn", Me.SignInDocument, "{\"email\":\"ana@example.com\",\"password\":\"\"}" },
        { "PlatformApp.Load", PlatformApp.FindPlatformAppDocument, "{\"platform_id\":1}" },
        { "PlatformApp.GetAbUrl", PlatformApp.FindPlatformAppAbUrlDocument, "{\"uuid\":\"u-1\",\"os\":\"android\"}" },
        { "Store.Load", Store.FindStoreDocument, "{\"type\":[1]}" },
        { "Store.GetAbUrlAsync", Store.FindStoreAssetBundleUrlDocument, "{\"id\":[12],\"os\":\"" + Os.Name + "\"}" },
    };

    private static Task Call(string call) => call switch
    {
        "Apps.Load" => Apps.Load(),
        "Apps.GetBuiltGameData" => Apps.GetBuiltGameData("u-1"),
        "Me.SignIn" => Me.SignIn("ana@example.com", null),
        "PlatformApp.Load" => PlatformApp.Load(),
        "PlatformApp.GetAbUrl" => PlatformApp.GetAbUrl("u-1", "android"),
        "Store.Load" => Store.Load(),
        "Store.GetAbUrlAsync" => Store.GetAbUrlAsync(12),
        _ => throw new ArgumentOutOfRangeException(nameof(call)),
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public async Task Each_query_sends_its_document_and_variables(string call, string document, string variables)
    {
        await Call(call);

        // Fails if a call sends no request or more than one. The variables are compared as JSON,
        // so the order of properties does not matter.
        var body = JObject.Parse(Assert.Single(_fake.Requests).Body);
        Assert.Equal(document, (string?)body["query"]);
        Assert.True(JToken.DeepEquals(JObject.Parse(variables), body["variables"]), body["variables"]!.ToString());
        Assert.Contains("Debug POST " + _fake.Url, Lines());
    }

    [Fact]
    public async Task The_me_query_has_no_variables()
    {
        // Without a token GetMe sends nothing, so one must be stored for there to be a request to
        // inspect.
        Tandrel.Engine.Storage.SettingsStore.Shared.SetString("token", "tok");

        await Me.GetMe();

        var body = JObject.Parse(Assert.Single(_fake.Requests).Body);
        Assert.Equal("query { me{ email } }", (string?)body["query"]);
        Assert.True(JToken.DeepEquals(new JObject(), body["variables"]));
    }
}
