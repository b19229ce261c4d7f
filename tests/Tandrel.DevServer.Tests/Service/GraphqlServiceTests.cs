/*
 * Drives the GraphQL service through real HTTP requests and compares its answers with what the
 * database holds. A ServiceHost made for each test runs the server, and its helpers sign users up,
 * post documents and pick the first error from an answer. Tests that need more look behind the
 * interface: at recorded messages, at stored rows or at the raw bytes of the database file. Token
 * expiry is tested without the server, on a database with a clock set by hand.
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Tandrel.DevServer.Service;
using Tandrel.DevServer.Tests.Support;

namespace Tandrel.DevServer.Tests.Service;

/// <summary>The GraphQL service over HTTP: the envelope, accounts, tokens, recorded e-mails and play time.</summary>
public sealed class GraphqlServiceTests : IAsyncLifetime
{
    private readonly ServiceHost _host = new();

    public Task InitializeAsync() => _host.InitializeAsync();

    public Task DisposeAsync() => _host.DisposeAsync();

    /// <summary>
    /// The address is typed in capitals at sign-in and still finds the account, and the answer
    /// carries the spelling used at sign-up. The last request shows that the new token is accepted,
    /// not merely different from the first.
    /// </summary>
    [Fact]
    public async Task Sign_up_then_sign_in_answers_in_the_envelope_with_a_fresh_token()
    {
        var first = await _host.SignUpAsync("ana@example.com");
        var (status, answer) = await _host.PostAsync(ServiceHost.SignInDocument, new { email = "ANA@example.com", password = "secret-1", lang = "en" });

        Assert.Equal(200, status);
        Assert.Equal("0", (string?)answer["code"]);
        var user = (JObject)answer.SelectToken("data.firebaseLogin")!;
        Assert.Equal("ana@example.com", (string?)user["email"]);
        Assert.False((bool)user["email_verified"]!);
        Assert.NotEqual(first, (string?)user["token"]);
        var (_, me) = await _host.PostAsync("query { me{ email } }", token: (string)user["token"]!);
        Assert.Equal("ana@example.com", (string?)me.SelectToken("data.me.email"));
    }

    [Theory]
    [InlineData("ana@example.com", "wrong-pass", ServiceFault.InvalidPassword)]
    [InlineData("nobody@example.com", "secret-1", ServiceFault.EmailNotFound)]
    public async Task A_refused_sign_in_answers_400_with_the_reason_first(string email, string password, string reason)
    {
        // The account exists in both cases, so the first row fails on the password alone and the
        // second on the address alone.
        await _host.SignUpAsync("ana@example.com");
        var (status, answer) = await _host.PostAsync(ServiceHost.SignInDocument, new { email, password });

        Assert.Equal(400, status);
        Assert.NotEqual("0", (string?)answer["code"]);
        Assert.Equal(reason, ServiceHost.FirstError(answer));
    }

    /// <summary>
    /// The rows fail at different stages: an unknown field fails validation, a missing closing
    /// brace fails parsing, and the third query is well formed but sent without a token. The
    /// envelope and failure code are the same for all three.
    /// </summary>
    [Theory]
    [InlineData("{ nothing }", 400)]
    [InlineData("query { me{ email } ", 400)]
    [InlineData("query { me{ email } }", 400)]
    public async Task Bad_or_unauthorised_requests_fail_in_the_envelope(string query, int expected)
    {
        var (status, answer) = await _host.PostAsync(query);

        Assert.Equal(expected, status);
        Assert.Equal(GraphqlEndpoint.FailureCode, (int)answer["code"]!);
        Assert.False(string.IsNullOrEmpty(ServiceHost.FirstError(answer)));
    }

    [Fact]
    public async Task Registering_an_address_twice_or_a_short_password_is_refused()
    {
        await _host.SignUpAsync("ana@example.com");
        // The capitals differ from the first sign-up, so the refusal shows that addresses are
        // compared without regard to case.
        var again = await _host.PostAsync(ServiceHost.SignUpDocument, new { email = "Ana@Example.com", password = "secret-2" });
        // This address is new, so only the five-character password can be the reason for the
        // refusal.
        var weak = await _host.PostAsync(ServiceHost.SignUpDocument, new { email = "bo@example.com", password = "12345" });

        Assert.Equal(ServiceFault.EmailExists, ServiceHost.FirstError(again.Answer));
        Assert.Equal(ServiceFault.WeakPassword, ServiceHost.FirstError(weak.Answer));
    }

    [Fact]
    public async Task Five_wrong_passwords_lock_the_account_and_a_password_reset_opens_it()
    {
        await _host.SignUpAsync("ana@example.com");
        // The count comes from the service's own limit, so the test follows it when the limit
        // changes.
        for (var i = 0; i < ServiceDatabase.AttemptsBeforeLock; i++)
            await _host.PostAsync(ServiceHost.SignInDocument, new { email = "ana@example.com", password = "wrong-pass" });
        // The password is the right one here, so the refusal can come only from the lock.
        var locked = await _host.PostAsync(ServiceHost.SignInDocument, new { email = "ana@example.com", password = "secret-1" });
        Assert.Equal(ServiceFault.TooManyAttempts, ServiceHost.FirstError(locked.Answer));

        await _host.PostAsync("mutation ( $email: String! $lang: String ) { firebaseSendPasswordResetEmail( email: $email, lang: $lang ) }", new { email = "ana@example.com" });
        // Single also demands that exactly one reset message was recorded.
        var link = _host.Database.Messages().Single(m => m.Kind == "reset").Body;
        // Takes everything after the five characters of "code=", so a body ending in code=abc
        // gives abc. The code has to be the last thing in the message.
        var code = link[(link.IndexOf("code=", StringComparison.Ordinal) + 5)..];
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["code"] = code, ["password"] = "new-secret" });
        Assert.True((await _host.Client.PostAsync(_host.Server.BaseAddress + "/dev/reset", form)).IsSuccessStatusCode);
        // The same code is sent a second time with another password and must be refused, since a
        // code works only once.
        using var again = new FormUrlEncodedContent(new Dictionary<string, string> { ["code"] = code, ["password"] = "other-secret" });
        Assert.Equal(400, (int)(await _host.Client.PostAsync(_host.Server.BaseAddress + "/dev/reset", again)).StatusCode);

        // Signing in with the first new password shows two things: the lock is gone, and the
        // refused second reset changed nothing.
        var signedIn = await _host.PostAsync(ServiceHost.SignInDocument, new { email = "ana@example.com", password = "new-secret" });
        Assert.Equal(200, signedIn.Status);
    }

    [Fact]
    public async Task Verification_is_recorded_on_the_mail_page_and_its_link_verifies_the_address()
    {
        var token = await _host.SignUpAsync("ana@example.com");
        // The mutation names no address, so the service has to take the user from the token.
        var (status, _) = await _host.PostAsync("mutation($lang: String) { firebaseSendEmailVerification(lang: $lang) }", new { lang = "en" }, token);
        Assert.Equal(200, status);

        var page = await _host.Client.GetStringAsync(_host.Server.BaseAddress + "/dev/mail");
        // Single holds only if signing up records no message of its own.
        var message = _host.Database.Messages().Single();
        Assert.Contains("ana@example.com", page);
        // The link runs from the first "http" to the end of the body, so any text placed after it
        // would become part of the address.
        var link = message.Body[message.Body.IndexOf("http", StringComparison.Ordinal)..];
        Assert.StartsWith(_host.Server.BaseAddress + "/dev/verify?code=", link);
        // A plain GET without a token is enough, because the code in the link identifies the
        // account.
        Assert.True((await _host.Client.GetAsync(link)).IsSuccessStatusCode);
        Assert.True(_host.Database.FindUserByEmail("ana@example.com")!.EmailVerified);
    }

    [Fact]
    public async Task Passwords_and_tokens_are_stored_only_as_salted_hashes()
    {
        // Both users get the same password, so any difference between their stored hashes must
        // come from the salt.
        var tokenA = await _host.SignUpAsync("ana@example.com", "same-pass");
        await _host.SignUpAsync("bo@example.com", "same-pass");

        // Opens the database file directly and read-only, so the check sees what is stored and not
        // what the service chooses to return.
        using var connection = new SqliteConnection($"Data Source={_host.Database.FilePath};Mode=ReadOnly");
        connection.Open();
        using var users = connection.CreateCommand();
        users.CommandText = "SELECT salt, password_hash, iterations FROM users ORDER BY id";
        using var reader = users.ExecuteReader();
        var rows = new List<(byte[] Salt, byte[] Hash, long Iterations)>();
        while (reader.Read())
            rows.Add(((byte[])reader[0], (byte[])reader[1], reader.GetInt64(2)));
        Assert.Equal(2, rows.Count);
        Assert.NotEqual(rows[0].Salt, rows[1].Salt);
        Assert.NotEqual(rows[0].Hash, rows[1].Hash);
        Assert.All(rows, r => Assert.Equal(PasswordHasher.Iterations, r.Iterations));
        var file = await File.ReadAllBytesAsync(_host.Database.FilePath);
        // Latin-1 turns each byte into one character, so plain text inside the binary file stays
        // searchable. The write-ahead log is added because recent changes may not have reached the
        // main file yet.
        var whole = System.Text.Encoding.Latin1.GetString(file) + ReadWal(_host.Database.FilePath);
        Assert.DoesNotContain("same-pass", whole);
        Assert.DoesNotContain(tokenA, whole);
    }

    [Fact]
    public void An_expired_token_signs_nobody_in()
    {
        using var folder = new TempFolder();
        // Time moves only when the test changes Now, so a whole token lifetime passes without
        // waiting.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        var database = new ServiceDatabase(folder.Path, clock);
        var user = database.CreateUser("ana@example.com", "secret-1", null, null, null);
        var token = database.IssueToken(user);

        Assert.Equal(user.Id, database.UserByToken(token)?.Id);
        // One second past the lifetime, which leaves the exact moment of expiry untested.
        clock.Now += ServiceDatabase.TokenLifetime + TimeSpan.FromSeconds(1);
        Assert.Null(database.UserByToken(token));
        // Pooled connections keep the database file open after use, which can stop the temporary
        // folder from being deleted when the method ends.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Quotes, comment marks and whole statements go into address, password, language, type,
    /// client, device and meta. Each value read back must match what was sent, which holds only if
    /// it is passed as data and never becomes part of a statement.
    /// </summary>
    [Fact]
    public async Task Sql_looking_input_in_every_field_is_stored_as_text()
    {
        // The comment marks stand where spaces would be, so the address contains no blank and
        // still reads as separate SQL words.
        const string email = "x');DROP/**/TABLE/**/users;--@example.com";
        const string password = "' OR '1'='1";
        const string lang = "'; DELETE FROM users; --";
        const string type = "\"); DROP TABLE play_times; --";
        var (status, answer) = await _host.PostAsync(ServiceHost.SignUpDocument,
            new { email, password, lang, register = new { type, meta = new { note = "1; DROP TABLE tokens" } } });
        Assert.True(status == 200, answer.ToString());
        var token = (string)answer.SelectToken("data.firebaseSignin.token")!;
        var played = await _host.PostAsync(
            "mutation ( $store_id: UInt! $type: String! $started_at: DateTime! $ended_at: DateTime! $client: String $device: String $meta: JSON ) { addStorePlayTime ( store_id: $store_id type: $type started_at: $started_at ended_at: $ended_at client: $client device: $device meta: $meta ) { uuid } }",
            new { store_id = 1, type, started_at = "2026-12-24T08:00:00.0000000Z", ended_at = "2026-12-24T08:00:00.0000000Z", client = lang, device = password, meta = new { platform = email } },
            token);
        Assert.True(played.Status == 200, played.Answer.ToString());

        // Pasted into a condition this password would make it true for any row. Here it has to
        // count as an ordinary wrong password.
        var wrong = await _host.PostAsync(ServiceHost.SignInDocument, new { email, password = "' OR 1=1 --" });
        Assert.Equal(ServiceFault.InvalidPassword, ServiceHost.FirstError(wrong.Answer));
        var right = await _host.PostAsync(ServiceHost.SignInDocument, new { email, password });
        Assert.Equal(email, (string?)right.Answer.SelectToken("data.firebaseLogin.email"));
        // The row is fetched from the database itself, so the comparisons below concern the stored
        // text and not an echo of the request.
        var row = _host.Database.PlayTime((string)played.Answer.SelectToken("data.addStorePlayTime.uuid")!)!;
        Assert.Equal(type, row["type"]);
        Assert.Equal(lang, row["client"]);
        Assert.Equal(password, row["device"]);
        // Meta is stored as JSON text with the address as one value inside it, hence a search and
        // not an equality check.
        Assert.Contains(email, (string)row["meta"]!);
    }

    [Fact]
    public async Task A_play_time_record_is_closed_only_by_its_owner()
    {
        var ana = await _host.SignUpAsync("ana@example.com");
        var bo = await _host.SignUpAsync("bo@example.com");
        // The record is opened with equal start and end times. Closing it later moves the end to
        // 09:00.
        var opened = await _host.PostAsync(
            "mutation ( $store_id: UInt! $type: String! $started_at: DateTime! $ended_at: DateTime! ) { addStorePlayTime ( store_id: $store_id type: $type started_at: $started_at ended_at: $ended_at ) { uuid } }",
            new { store_id = 7, type = "official_app", started_at = "2026-12-24T08:00:00.0000000Z", ended_at = "2026-12-24T08:00:00.0000000Z" }, ana);
        var uuid = (string)opened.Answer.SelectToken("data.addStorePlayTime.uuid")!;
        const string close = "mutation ( $uuid: UUID! $ended_at: DateTime! $status: UInt ) { setStorePlayTime ( uuid: $uuid ended_at: $ended_at status: $status ) { uuid } }";

        // The other user tries first, while the record is still open, so the refusal cannot be due
        // to its having been closed already.
        var byOther = await _host.PostAsync(close, new { uuid, ended_at = "2026-12-24T09:00:00.0000000Z", status = 2 }, bo);
        var byOwner = await _host.PostAsync(close, new { uuid, ended_at = "2026-12-24T09:00:00.0000000Z", status = 2 }, ana);

        // Another user's record is reported as not found, so the answer does not reveal that it
        // exists.
        Assert.Equal(ServiceFault.NotFound, ServiceHost.FirstError(byOther.Answer));
        Assert.Equal(uuid, (string?)byOwner.Answer.SelectToken("data.setStorePlayTime.uuid"));
        var row = _host.Database.PlayTime(uuid)!;
        Assert.Equal("2026-12-24T09:00:00.0000000Z", row["ended_at"]);
        // SQLite integers are read as long, so the expected value has to be a long too.
        Assert.Equal(2L, row["status"]);
    }

    [Fact]
    public async Task The_seeded_catalogue_answers_the_store_queries()
    {
        // The host's database has no catalogue until it is seeded here, and the server then
        // answers from the same database object.
        DemoSeed.Seed(_host.Database, "demo-pass");
        var (_, stores) = await _host.PostAsync("query ( $type: [UInt!] ) { findStore( type: $type ) { list { id store_info { name data } game_pack } totalCount } }", new { type = new[] { 1 } });
        // A type without entries must give an empty list and not an error.
        var (_, none) = await _host.PostAsync("query ( $type: [UInt!] ) { findStore( type: $type ) { list { id } } }", new { type = new[] { 2 } });
        var (_, config) = await _host.PostAsync("query ( $id: UInt! $path: String ) { getStoreConfig( id: $id path: $path ) }", new { id = 1, path = "render" });

        Assert.Equal(1, (int)stores.SelectToken("data.findStore.list[0].id")!);
        Assert.Equal($"store/{DemoSeed.StoreUuid}/cover.png", (string?)stores.SelectToken("data.findStore.list[0].store_info[0].data.cover"));
        Assert.Equal($"store/{DemoSeed.StoreUuid}/official_app/web", (string?)stores.SelectToken("data.findStore.list[0].game_pack.official_app.web"));
        Assert.Empty((JArray)none.SelectToken("data.findStore.list")!);
        Assert.NotNull(config.SelectToken("data.getStoreConfig.sign.windows.supportLanguages"));
    }

    /// <summary>
    /// A database inside the served folder would lie among the files offered for download, so the
    /// server must refuse to start with such a pair of paths.
    /// </summary>
    [Fact]
    public async Task A_data_folder_inside_the_served_folder_is_refused()
    {
        using var folder = new TempFolder();
        await Assert.ThrowsAsync<ArgumentException>(() => ContentServer.StartAsync(folder.Path, 0, Path.Combine(folder.Path, "db")));
    }

    /// <summary>
    /// Reads the log that SQLite keeps beside the database in write-ahead mode. The file may be
    /// absent, and an empty string then adds nothing to the searched text.
    /// </summary>
    private static string ReadWal(string database)
    {
        var wal = database + "-wal";
        return File.Exists(wal) ? System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(wal)) : "";
    }
}
