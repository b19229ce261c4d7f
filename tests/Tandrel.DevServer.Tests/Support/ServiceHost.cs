using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Tandrel.DevServer.Tests.Support;

/// <summary>
/// The content server with its GraphQL service on a free loopback port, its database in a test folder;
/// optionally with a second folder served beneath the (empty) content folder, such as the seeded catalogue's.
/// </summary>
public sealed class ServiceHost(string? underneathFolder = null) : IAsyncLifetime
{
    private readonly TempFolder _folder = new();

    public ContentServer Server { get; private set; } = null!;

    public global::Tandrel.DevServer.Service.ServiceDatabase Database => Server.Database!;

    public HttpClient Client { get; } = new();

    public string DataFolder => Path.Combine(_folder.Path, "data");

    /// <summary>The served folder, empty at start.</summary>
    public string ContentFolder => Path.Combine(_folder.Path, "content");

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_folder.Path, "content");
        Directory.CreateDirectory(content);
        Server = await ContentServer.StartAsync(content, port: 0, dataFolder: DataFolder, underneathFolder: underneathFolder);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    /// <summary>Posts a GraphQL request and returns the HTTP status and the answer.</summary>
    public async Task<(int Status, JObject Answer)> PostAsync(string query, object? variables = null, string? token = null)
    {
        var body = new JObject { ["query"] = query, ["variables"] = variables == null ? new JObject() : JToken.FromObject(variables) };
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.GraphqlAddress)
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
        };
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Client.SendAsync(request);
        return ((int)response.StatusCode, JObject.Parse(await response.Content.ReadAsStringAsync()));
    }

    public const string SignUpDocument =
        "mutation($email: String!,$password: String!,$lang: String, $register: UserRegisterInput) { firebaseSignin(email: $email,password: $password,lang: $lang,register:$register){ uuid, token, email, email_verified, firebase } }";

    public const string SignInDocument =
        "mutation($email: String!,$password: String!, $lang: String) { firebaseLogin(email: $email,password: $password,lang: $lang){ uuid, token, email, email_verified, firebase } }";

    /// <summary>Registers a user and returns its bearer token.</summary>
    public async Task<string> SignUpAsync(string email, string password = "secret-1")
    {
        var (status, answer) = await PostAsync(SignUpDocument, new { email, password, lang = "en", register = new { type = "test", meta = new { lang = "en", storeId = 1 } } });
        Assert.True(status == 200, answer.ToString());
        return (string)answer.SelectToken("data.firebaseSignin.token")!;
    }

    public static string? FirstError(JObject answer) => (string?)answer.SelectToken("errors[0].message");
}
