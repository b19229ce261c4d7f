/*
 * Exercises the static Request client: sign-in, play time, store configuration, endpoint failover,
 * headers and the masking of tokens in logs. InitializeAsync starts the development service, moves
 * the data folder to a temporary one and registers the class itself as a log sink, so tests can
 * assert on what was logged. Tests that send requests first set the endpoint pool, through Pool or
 * Request.UseEndpoints, with the live service, a scripted FakeService or a loopback port nobody
 * listens on. They then check the returned JSON, SettingsStore, the service's database, or
 * RemainingEndpoints and AnsweringEndpoint.
 */
using Newtonsoft.Json.Linq;
using Render.Apis;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using AppController = Render.App.App;

namespace Tandrel.DevServer.Tests.Apis;

/// <summary>The player's API client against the development service and against a scripted one.</summary>
public sealed class ApiClientTests : IAsyncLifetime, ILogSink
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one begins its own scope before
    /// InitializeAsync runs.
    /// </summary>
    private readonly ServiceScope _scope = ServiceScope.Begin("test");
    private readonly ServiceHost _host = new();
    private readonly TempFolder _data = new();
    /// <summary>
    /// Guarded by a lock on itself, because entries can be logged from other threads while a test
    /// reads.
    /// </summary>
    private readonly List<string> _lines = new();

    /// <summary>
    /// Debug entries are wanted too, so that the checks for leaked tokens cover them as well.
    /// </summary>
    bool ILogSink.WantsDebug => true;

    void ILogSink.Write(in LogEntry entry)
    {
        // Stored as level, space, message, for example "Error no urls"; the tests match on that
        // "Error " prefix.
        lock (_lines)
            _lines.Add(entry.Level + " " + entry.Message);
    }

    public async Task InitializeAsync()
    {
        await _host.InitializeAsync();
        DataFolder.Use(_data.Path);
        // Added last, so lines logged while the host starts do not count in the assertions.
        Log.AddSink(this);
    }

    public async Task DisposeAsync()
    {
        // The sink goes first, which keeps shutdown lines out; the temporary folder goes last,
        // once the host and the scope are down.
        Log.RemoveSink(this);
        await _host.DisposeAsync();
        _scope.Dispose();
        _data.Dispose();
    }

    private string Live => _host.Server.GraphqlAddress;

    /// <summary>
    /// Port 0 lets the system pick a free port, which is read while the listener is still active
    /// and then released, so a connection to it is refused. Each read probes again: a test that
    /// needs the same address twice must keep it in a local.
    /// </summary>
    private static string Dead
    {
        get
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return $"http://127.0.0.1:{port}/graphql";
        }
    }

    /// <summary>
    /// The first address stands for production and uses the reserved .invalid domain, so a call
    /// that wrongly went there could not resolve. The tests rely on FirstPick trying the urls in
    /// the order given.
    /// </summary>
    private static void Pool(params string[] urls) =>
        Request.UseEndpoints(new ApiEndpoints("https://unused.invalid/graphql", urls), new FirstPick());

    /// <summary>
    /// Returns a copy made under the lock, so an assertion can enumerate it while logging goes on.
    /// </summary>
    private string[] Lines()
    {
        lock (_lines)
            return _lines.ToArray();
    }

    [Fact]
    public async Task Sign_up_then_sign_in_then_play_time_keep_token_user_and_record()
    {
        // Each sign-in of an unverified address also asks for a verification e-mail: six requests,
        // all through the one endpoint, which keeps answering.
        Pool(Live);
        var signedUp = await Request.FirebaseSignin("ana@example.com", "secret-1", "en", 12);
        var firstToken = SettingsStore.Shared.GetString("token");
        Assert.Equal((string?)signedUp!["token"], firstToken);

        var signedIn = await Request.FirebaseLogin("ana@example.com", "secret-1", "en");
        var token = SettingsStore.Shared.GetString("token");
        // Signing in issues a new token, and it replaces the one the sign-up stored.
        Assert.NotEqual(firstToken, token);
        // The stored user is the returned object written as compact JSON, so the formatting has to
        // match too.
        Assert.Equal(signedIn!.ToString(Newtonsoft.Json.Formatting.None), SettingsStore.Shared.GetString("user"));

        var opened = await Request.AddStorePlayTime(12, "official_app");
        var uuid = SettingsStore.Shared.GetString("StorePlayTimeUUID");
        Assert.Equal((string?)opened["uuid"], uuid);
        // No uuid is passed: the call finds the record just opened through the stored
        // StorePlayTimeUUID.
        await Request.SetStorePlayTime(3);
        var row = _host.Database.PlayTime(uuid)!;
        Assert.Equal(12L, row["store_id"]);
        Assert.Equal("app", row["client"]);
        Assert.Equal(3L, row["status"]);
        Assert.NotEqual(row["started_at"], row["ended_at"]);
        // The settings file holds the token, so only its owner may read or write it. Windows is
        // left out because GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsStore.Shared.FilePath));
        // Both sign-ins found the address unverified and asked for a verification e-mail once each.
        for (var i = 0; i < 500 && _host.Database.Messages().Count < 2; i++)
            await Task.Delay(10);
        // The e-mails can arrive after the sign-in calls have returned, so the loop above polls
        // for up to 500 × 10 ms, about five seconds, before this exact count.
        Assert.Equal(2, _host.Database.Messages().Count(m => m.Kind == "verify"));
    }

    [Fact]
    public async Task A_wrong_password_fails_with_the_service_message_and_does_not_retry()
    {
        Pool(Live, Live, Live, Live, Live);
        // Created straight in the database, so no sign-up request touches the pool or stores a
        // token.
        _host.Database.CreateUser("ana@example.com", "secret-1", null, null, null);

        var failure = await Assert.ThrowsAsync<ApiException>(() => Request.FirebaseLogin("ana@example.com", "wrong-pass", "en"));

        Assert.Equal("INVALID_PASSWORD", failure.Message);
        // A refusal from the service is still an answer: all five endpoints stay in the pool, and
        // the live one counts as answering. A retry would have dropped at least one.
        Assert.Equal(5, Request.RemainingEndpoints);
        Assert.Equal(Live, Request.AnsweringEndpoint);
    }

    [Fact]
    public async Task An_unreachable_endpoint_moves_to_the_next()
    {
        var dead = Dead;
        Pool(dead, Live, Live, Live, Live);

        var answer = await Request.GraphqlApiAsync(new JObject { ["query"] = "query { __typename }" }, null);

        // The cast to string makes a numeric 0 and a "0" compare alike.
        Assert.Equal("0", (string?)answer["code"]);
        // Five entries less the dead one, which leaves the pool as soon as it fails.
        Assert.Equal(4, Request.RemainingEndpoints);
        Assert.Equal(Live, Request.AnsweringEndpoint);
        Assert.Contains(Lines(), l => l.StartsWith("Error ", StringComparison.Ordinal) && l.EndsWith(", URL:" + dead, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Five_unreachable_endpoints_fail_with_the_transport_error()
    {
        Pool(Dead, Dead, Dead, Dead, Dead);

        // The call that uses up the last endpoint reports that endpoint's transport error; "no
        // urls" is kept for calls that find the pool already empty.
        var failure = await Assert.ThrowsAsync<ApiException>(() => Request.GraphqlApiAsync(new JObject(), null));

        Assert.False(string.IsNullOrEmpty(failure.Message));
        Assert.Equal(0, Request.RemainingEndpoints);
        // One error line for each endpoint tried. The ports are not known here, so only the
        // loopback prefix is matched.
        Assert.Equal(5, Lines().Count(l => l.Contains(", URL:http://127.0.0.1:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_endpoint_that_answers_serves_every_later_call_until_it_fails()
    {
        using var first = new FakeService();
        using var second = new FakeService();
        using var third = new FakeService();
        // FirstPick would not do here: choosing the first entry every time gives (8, 0, 0) even if
        // the client drew anew for each call.
        Request.UseEndpoints(new ApiEndpoints("https://unused.invalid/graphql", new[] { first.Url, second.Url, third.Url }), new TakeTurns());
        for (var i = 0; i < 8; i++)
            await Request.GraphqlApiAsync(new JObject(), null);
        Assert.Equal((8, 0, 0), (first.Requests.Count, second.Requests.Count, third.Requests.Count));

        first.Answer(503, "down");
        for (var i = 0; i < 4; i++)
            await Request.GraphqlApiAsync(new JObject(), null);

        // The failed one left the pool; the next drawn that answered took over.
        Assert.Equal(9, first.Requests.Count);
        // The first of the four calls reaches the failing service as its ninth request and is then
        // repeated elsewhere; the other three go straight to the replacement. That makes four in
        // all.
        Assert.Equal(4, second.Requests.Count + third.Requests.Count);
        // Either one may take over, but the calls must not be split between them.
        Assert.True(second.Requests.IsEmpty || third.Requests.IsEmpty);
        Assert.Equal(2, Request.RemainingEndpoints);
        Assert.Single(Lines(), l => l.StartsWith("Error ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Once_every_endpoint_has_failed_a_call_logs_no_urls()
    {
        // With a single dead entry, the first call empties the pool and the second finds nothing
        // to try.
        Pool(Dead);
        var body = new JObject { ["query"] = "query { __typename }" };
        await Assert.ThrowsAsync<ApiException>(() => Request.GraphqlApiAsync(body, null));

        var failure = await Assert.ThrowsAsync<ApiException>(() => Request.GraphqlApiAsync(body, null));

        Assert.Equal("no urls", failure.Message);
        Assert.Contains("Error no urls", Lines());
        Assert.Null(Request.AnsweringEndpoint);
    }

    [Fact]
    public async Task Steam_always_uses_the_production_endpoint_and_leaves_the_pool_alone()
    {
        AppController.platformName = "steam";
        // The roles are swapped: production is the live service and the pool holds only a dead
        // address, so the calls succeed only if the pool is passed over.
        Request.UseEndpoints(new ApiEndpoints(Live, new[] { Dead }), new FirstPick());
        for (var i = 0; i < 7; i++)
            await Request.GraphqlApiAsync(new JObject { ["query"] = "query { __typename }" }, null);

        // Had the dead entry been tried even once, it would have been dropped and this would be 0.
        Assert.Equal(1, Request.RemainingEndpoints);
    }

    [Fact]
    public async Task Headers_go_in_order_and_the_token_only_when_there_is_one()
    {
        using var fake = new FakeService();
        Pool(fake.Url, fake.Url, fake.Url, fake.Url, fake.Url);
        // With null as the first argument the request goes to the pool. The caller's Accept is
        // there to be overruled: application/json arrives, while X-Game passes through unchanged.
        await Request.PostAsync(null, new JObject { ["query"] = "{ a }" }, new JObject { ["X-Game"] = "demo", ["Accept"] = "text/plain" });
        // Stored between the two calls, so only the second request can carry it.
        SettingsStore.Shared.SetString("token", "tok-123");
        await Request.PostAsync(null, null, null);

        var requests = fake.Requests.ToArray();
        Assert.False(requests[0].Headers.ContainsKey("Authorization"));
        Assert.Equal("demo", requests[0].Headers["X-Game"]);
        Assert.Equal("application/json", requests[0].Headers["Accept"]);
        Assert.StartsWith("application/json", requests[0].Headers["Content-Type"]);
        Assert.Equal("{ a }", (string?)JObject.Parse(requests[0].Body)["query"]);
        // A line break shows that the body is sent as indented JSON.
        Assert.Contains('\n', requests[0].Body);
        Assert.Equal("Bearer tok-123", requests[1].Headers["Authorization"]);
        // A null body is sent as an empty object, not as empty content.
        Assert.Equal("{}", requests[1].Body);
    }

    [Theory]
    [InlineData("https://api.tandrel.com/graphql", true)]
    [InlineData("http://127.0.0.1:9500/graphql", true)]
    [InlineData("http://localhost:9500/graphql", true)]
    [InlineData("http://[::1]:9500/graphql", true)]
    [InlineData("http://api.tandrel.com/graphql", false)]
    [InlineData("http://127.0.0.1.example.com/graphql", false)]
    [InlineData("http://192.168.1.4/graphql", false)]
    public void The_token_travels_only_encrypted_or_to_this_machine(string url, bool sent) =>
        Assert.Equal(sent, Request.MaySendToken(new Uri(url)));

    /// <summary>
    /// Success needs a code of 0, as number or string. A missing code fails with an empty message,
    /// and an error message in the body is used whether the status is 200 or 400. A JSON array is
    /// refused just like text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(200, """{"code":0,"data":{}}""", null)]
    [InlineData(200, """{"code":"0","data":{}}""", null)]
    [InlineData(200, """{"data":{}}""", "")]
    [InlineData(200, """{"code":1,"errors":[{"message":"BUSY"}]}""", "BUSY")]
    [InlineData(400, """{"code":400,"errors":[{"message":"EMAIL_NOT_FOUND"}]}""", "EMAIL_NOT_FOUND")]
    [InlineData(200, "[1]", "The service's answer is not a JSON object.")]
    [InlineData(200, "not json", "The service's answer is not a JSON object.")]
    public async Task The_envelope_decides_success_and_the_message(int status, string body, string? message)
    {
        using var fake = new FakeService();
        fake.Answer(status, body);
        Pool(fake.Url, fake.Url);

        var call = Request.GraphqlApiAsync(new JObject(), null);

        if (message == null)
            await call;
        else
            Assert.Equal(message, (await Assert.ThrowsAsync<ApiException>(() => call)).Message);
        // Two endpoints were available, so a single request shows that none of these answers, not
        // even status 400, sets off a retry.
        Assert.Single(fake.Requests);
    }

    [Fact]
    public async Task A_server_error_moves_to_the_next_endpoint()
    {
        using var fake = new FakeService();
        // The scripted answer serves one request and the next gets the fake's successful default,
        // so the second pool entry answers although it has the same address.
        fake.Answer(503, "down");
        Pool(fake.Url, fake.Url, fake.Url);

        await Request.GraphqlApiAsync(new JObject(), null);

        Assert.Equal(2, fake.Requests.Count);
        Assert.Contains(Lines(), l => l.Contains("503", StringComparison.Ordinal) && l.Contains(", URL:" + fake.Url, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_token_never_appears_in_the_logs()
    {
        using var fake = new FakeService();
        // Code 5 makes the call fail, so the answer is logged on the error path. The tokens sit at
        // two depths and in two spellings, token and Token, and both must be masked.
        fake.Answer(200, """{"code":5,"data":{"firebaseLogin":{"token":"leaky-secret","nested":{"Token":"other-secret"}}},"errors":[{"message":"odd"}]}""");
        Pool(fake.Url);
        await Assert.ThrowsAsync<ApiException>(() => Request.FirebaseLogin("ana@example.com", "secret-1", "en"));
        Pool(Live);
        await Request.FirebaseSignin("ana@example.com", "secret-1", "en", 1);
        await Request.FirebaseLogin("ana@example.com", "secret-1", "en");
        var token = SettingsStore.Shared.GetString("token");

        var lines = Lines();
        // Proves that answers are logged and masked at all; without it, the two checks below would
        // also pass on an empty log.
        Assert.Contains(lines, l => l.Contains("response ", StringComparison.Ordinal) && l.Contains(SecretText.Hidden, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("leaky-secret", StringComparison.Ordinal) || l.Contains("other-secret", StringComparison.Ordinal));
        // The live token is only known at run time, so it is read back from the store. The
        // password must not show up either.
        Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal) || l.Contains("secret-1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Masking works on text, not on parsed JSON, so broken input is covered too: spacing around
    /// the value is kept, and a value cut off before its closing quote, as in "token":"ab, comes
    /// out as "token":"***".
    /// </summary>
    [Theory]
    [InlineData("""{"token":"abc","x":1}""", """{"token":"***","x":1}""")]
    [InlineData("""{"a":[{"token":"abc"}]}""", """{"a":[{"token":"***"}]}""")]
    [InlineData("""oops "token": "abc" , "x":1""", """oops "token": "***" , "x":1""")]
    [InlineData("cut \"token\":\"ab", "cut \"token\":\"***\"")]
    [InlineData("no secrets", "no secrets")]
    public void Tokens_are_cut_out_of_logged_answers(string text, string logged) =>
        Assert.Equal(logged, SecretText.WithoutTokens(text));

    [Fact]
    public async Task Play_time_without_a_token_or_record_sends_nothing()
    {
        using var fake = new FakeService();
        Pool(fake.Url, fake.Url);

        // Without a stored token the call returns an empty object and does not throw; the next
        // call finds no record uuid and does the same.
        Assert.Empty(await Request.AddStorePlayTime(1, "official_app"));
        Assert.Empty(await Request.SetStorePlayTime(1));
        Assert.Empty(fake.Requests);
        Assert.Equal(2, Request.RemainingEndpoints);
    }

    /// <summary>
    /// A string in place of an object and an error envelope both become {}. An explicit null comes
    /// back as null, so callers must be ready for that as well as for an empty object.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"data":{"getStoreConfig":{"sign":{}}}}""", """{"sign":{}}""")]
    [InlineData("""{"code":0,"data":{"getStoreConfig":"text"}}""", "{}")]
    [InlineData("""{"code":1,"errors":[{"message":"no"}]}""", "{}")]
    [InlineData("""{"code":0,"data":{"getStoreConfig":null}}""", null)]
    public async Task The_store_configuration_is_empty_on_any_failure(string answer, string? expected)
    {
        using var fake = new FakeService();
        fake.Answer(200, answer);
        Pool(fake.Url);

        var config = await Request.GetStoreConfig(3, "render");

        Assert.Equal(expected, config?.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public async Task Only_an_unverified_address_asks_for_a_verification_email(bool verified, int requests)
    {
        using var fake = new FakeService();
        // The flag is spelled out in lower case because bool.ToString gives "True", which is not
        // JSON. The three closing braces end firebaseLogin, data and the envelope.
        fake.Answer(200, """{"code":0,"data":{"firebaseLogin":{"uuid":"u","token":"t","email":"a@b.co","email_verified":""" + (verified ? "true" : "false") + "}}}");
        Pool(fake.Url, fake.Url, fake.Url);

        await Request.FirebaseLogin("a@b.co", "secret-1", "en");
        for (var i = 0; i < 200 && fake.Requests.Count < requests; i++)
            await Task.Delay(10);
        // In the verified case the loop ends at once with one request, so this pause gives an
        // unwanted second one time to arrive before the count.
        await Task.Delay(50);

        Assert.Equal(requests, fake.Requests.Count);
        Assert.Equal("t", SettingsStore.Shared.GetString("token"));
    }
}
