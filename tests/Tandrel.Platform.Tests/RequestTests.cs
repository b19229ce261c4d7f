/*
 * Exercises Request.Post and Request.GetJson over real HTTP, partly against a scripted local
 * server and partly against the rig's own development server. A typical test queues an answer in
 * _fake, makes one call, and then looks at three results: the returned token, the notices
 * collected by the rig, and the log lines. Answers have to be queued before the request that
 * consumes them. A failed call is expected to give null and a notice, not an exception.
 */
using Platform;
using Newtonsoft.Json.Linq;
using Tandrel.Platform.Tests.Support;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Storage;

namespace Tandrel.Platform.Tests;

/// <summary>The store's HTTP layer: the envelope, the failure notices and the headers.</summary>
public sealed class RequestTests : StoreRig
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so queued answers and recorded
    /// requests do not carry over between tests.
    /// </summary>
    private readonly FakeService _fake = new();

    public override async Task DisposeAsync()
    {
        _fake.Dispose();
        await base.DisposeAsync();
    }

    /// <summary>
    /// Gives an address where nothing listens: port 0 makes the system pick a free port, and the
    /// listener is stopped again before the address is returned. Each read probes anew and may give
    /// another port, so a caller that needs one fixed address must keep the value.
    /// </summary>
    private static string Dead
    {
        get
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            // The real port number exists only while the listener runs, so it is read between
            // Start and Stop.
            var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return $"http://127.0.0.1:{port}/graphql";
        }
    }

    /// <summary>
    /// The code counts as 0 whether it is a number or text. The last row shows that HTTP 400 alone
    /// is no failure: with code 0 in the body the answer is still good.
    /// </summary>
    public static TheoryData<string, int, string> Answers => new()
    {
        // what, HTTP status, body; each is returned whole without a notice
        { "code 0 as a number", 200, "{\"code\":0,\"data\":{\"x\":1}}" },
        { "code 0 as text", 200, "{\"code\":\"0\",\"data\":{\"x\":1}}" },
        { "HTTP 400 carrying a good answer", 400, "{\"code\":0,\"data\":{\"x\":1}}" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task An_answer_whose_code_reads_0_is_returned_whole(string what, int status, string body)
    {
        _fake.Answer(status, body);

        var answer = await Request.Post(_fake.Url, new JObject { ["query"] = "q" });

        // DeepEquals compares content, since the answer is a separately parsed object; the row's
        // name is the failure text.
        Assert.True(JToken.DeepEquals(JObject.Parse(body), answer), what);
        Assert.Empty(Notices);
    }

    /// <summary>
    /// The last row has no code at all, which is refused just like a wrong one, even under HTTP 200
    /// and without any errors.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        // what, HTTP status, body; the notice carries the whole answer
        { "code not 0", 200, "{\"code\":3,\"errors\":[{\"message\":\"No such game\"}]}" },
        { "HTTP 400 with a service error", 400, "{\"code\":400,\"data\":null,\"errors\":[{\"message\":\"INVALID_PASSWORD\"}]}" },
        { "no code at all", 200, "{\"data\":{}}" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_service_refusal_shows_the_whole_answer_and_gives_none(string what, int status, string body)
    {
        _fake.Answer(status, body);

        var answer = await Request.Post(_fake.Url, null);

        Assert.Null(answer);
        // Single also proves that one refusal raises one notice, not one for the status and
        // another for the code.
        var (key, notice) = Assert.Single(Notices);
        Assert.Equal("Message", key);
        Assert.Equal("show", (string?)notice["action"]);
        Assert.True(JToken.DeepEquals(JObject.Parse(body), notice["payload"]), what);
        // For the row without a code the interpolated value is null and prints as nothing, so the
        // expected line is "Debug , URL:" and the address.
        Assert.Contains($"Debug {JObject.Parse(body)["code"]}, URL:{_fake.Url}", Lines());
    }

    [Fact]
    public async Task An_HTTP_500_shows_its_status_and_the_transport_text()
    {
        // The body says code 0 on purpose. With HTTP 400 that would be a good answer, but with 500
        // the status decides and the body does not rescue it.
        _fake.Answer(500, "{\"code\":0}");

        Assert.Null(await Request.Post(_fake.Url, null));

        var notice = Assert.Single(Notices).Notice;
        Assert.Equal(500, (int)notice.SelectToken("payload.code")!);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", LastMessage);
        Assert.Contains("Debug HTTP/1.1 500 Internal Server Error, URL:" + _fake.Url, Lines());
    }

    [Fact]
    public async Task A_refused_connection_shows_code_0()
    {
        var dead = Dead;

        Assert.Null(await Request.Post(dead, null));

        var notice = Assert.Single(Notices).Notice;
        // No HTTP status was ever received, so the notice carries 0 in its place. The wording of
        // the message is left open; it only must not be blank.
        Assert.Equal(0, (int)notice.SelectToken("payload.code")!);
        Assert.False(string.IsNullOrWhiteSpace(LastMessage));
    }

    /// <summary>
    /// The first two bodies cannot be parsed, and the empty one keeps that message even under HTTP
    /// 400. "[1]" is valid JSON of the wrong kind and therefore has a message of its own.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>captive portal</html>", Request.NotJsonMessage)]
    [InlineData(400, "", Request.NotJsonMessage)]
    [InlineData(200, "[1]", Request.NotJsonObjectMessage)]
    public async Task An_answer_that_is_not_a_JSON_object_is_a_failure_notice_not_an_exception(int status, string body, string message)
    {
        _fake.Answer(status, body);

        Assert.Null(await Request.Post(_fake.Url, null));

        Assert.Equal(message, LastMessage);
        Assert.Equal(status, (int)Notices[^1].Notice.SelectToken("payload.code")!);
    }

    [Fact]
    public async Task The_token_is_sent_only_when_one_is_stored()
    {
        // This call has to come before the token is stored, as it is the one that must go out
        // without Authorization. The third argument supplies extra request headers.
        await Request.Post(_fake.Url, new JObject { ["query"] = "a" }, new JObject { ["X-Store"] = "front" });
        SettingsStore.Shared.SetString("token", "tok-123");
        await Request.Post(_fake.Url, new JObject { ["query"] = "b" });

        // Both posts were awaited one after the other, so index 0 is the call without a token and
        // index 1 the call with it.
        var requests = _fake.Requests.ToArray();
        Assert.False(requests[0].Headers.ContainsKey("Authorization"));
        Assert.Equal("front", requests[0].Headers["X-Store"]);
        Assert.Equal("application/json", requests[0].Headers["Content-Type"]);
        Assert.Equal("application/json", requests[0].Headers["Accept"]);
        Assert.Equal("Bearer tok-123", requests[1].Headers["Authorization"]);
        // The body goes out as indented JSON.
        Assert.Equal(new JObject { ["query"] = "b" }.ToString(Newtonsoft.Json.Formatting.Indented), requests[1].Body);
        // The token may travel in the header but must not show up in the log.
        Assert.DoesNotContain(Lines(), l => l.Contains("tok-123", StringComparison.Ordinal));
    }

    [Fact]
    public async Task GetJson_returns_any_document_without_reading_its_code_or_sending_the_token()
    {
        // A token is stored so that the missing header proves GetJson leaves it out, not merely
        // that there was none to send.
        SettingsStore.Shared.SetString("token", "tok-123");
        // The two answers are used up in this order. Post would refuse both, the first for being
        // an array and the second for its code 5.
        _fake.Answer(200, "[1,2]");
        _fake.Answer(200, "{\"code\":5}");

        var list = await Request.GetJson(_fake.Url);
        var withCode = await Request.GetJson(_fake.Url);

        Assert.True(JToken.DeepEquals(new JArray(1, 2), list));
        Assert.True(JToken.DeepEquals(new JObject { ["code"] = 5 }, withCode));
        Assert.Empty(Notices);
        Assert.All(_fake.Requests, r => Assert.False(r.Headers.ContainsKey("Authorization")));
    }

    [Fact]
    public async Task GetJson_of_a_missing_file_shows_its_status()
    {
        Assert.Null(await Request.GetJson(Host.Server.BaseAddress + "/store/none/game.json"));

        Assert.Equal(404, (int)Notices[^1].Notice.SelectToken("payload.code")!);
        Assert.Equal("HTTP/1.1 404 Not Found", LastMessage);
    }

    [Fact]
    public async Task The_development_service_refusal_reaches_the_popup_with_its_message()
    {
        // The user is written straight into the database with another password than the one posted
        // below, so the refusal comes from the password and not from an unknown address.
        Host.Database.CreateUser("ana@example.com", "secret-1", null, null, null);

        var answer = await Request.Post(Host.Server.GraphqlAddress, new JObject
        {
            ["query"] = ServiceHost.SignInDocument,
            ["variables"] = new JObject { ["email"] = "ana@example.com", ["password"] = "wrong-pass" },
        });

        Assert.Null(answer);
        Assert.Equal("INVALID_PASSWORD", LastMessage);
    }

    [Fact]
    public void On_the_main_loop_a_post_goes_on_in_a_frame_after_its_33_ms_check()
    {
        // No answer is queued here, so the fake's default reply must itself be one that Post
        // accepts.
        var (answer, frames, thread, milliseconds) = OnMainLoop(() => Request.Post(_fake.Url, null));

        Assert.NotNull(answer);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // Both limits are lower bounds, so a slow machine cannot break them: the post must take at
        // least one frame and at least one polling interval.
        Assert.True(frames >= 1 && milliseconds >= Request.PollMilliseconds, $"{frames} frames, {milliseconds} ms");
    }
}
