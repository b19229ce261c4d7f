/*
 * Runs the GraphQL documents of the player and the store directly through the executer, without
 * HTTP. Documents supplies a label, the query text and its variables as JSON. The theory seeds a
 * database, executes the document as the demo user and sorts the errors: a ServiceFault is an
 * allowed refusal, and anything else means that document and schema do not fit together.
 */
using GraphQL;
using GraphQL.NewtonsoftJson;
using Tandrel.DevServer.Service;

namespace Tandrel.DevServer.Tests.Service;

/// <summary>Every document the player and the store send parses, validates and runs against the schema.</summary>
public sealed class OperationDocumentTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The pools are cleared first because a pooled connection keeps the database file open, and
    /// deleting the folder could then fail.
    /// </summary>
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    /// <summary>
    /// The player's documents are taken from the constants of its request class, so a change there
    /// is tested here at once. The store's documents are written out and have to be kept in step by
    /// hand. Strings opened with two dollar signs fill in only double braces, which leaves the
    /// single braces of the JSON as they are.
    /// </summary>
    public static TheoryData<string, string, string> Documents() => new()
    {
        { "player sign-in", Render.Apis.Request.FirebaseLoginDocument, """{"email":"demo@tandrel.test","password":"wrong-one","lang":"en"}""" },
        { "player sign-up", Render.Apis.Request.FirebaseSigninDocument, """{"email":"new@tandrel.test","password":"secret-1","lang":"en","register":{"type":"test","meta":{"lang":"en","storeId":1}}}""" },
        { "player verification", Render.Apis.Request.SendEmailVerificationDocument, """{"lang":"en"}""" },
        { "player password reset", Render.Apis.Request.SendPasswordResetEmailDocument, """{"email":"demo@tandrel.test","lang":"en"}""" },
        { "player store configuration", Render.Apis.Request.GetStoreConfigDocument, """{"id":1,"path":"render"}""" },
        { "player play time opened", Render.Apis.Request.AddStorePlayTimeDocument,
            """{"store_id":1,"type":"official_app","started_at":"2026-12-24T08:00:00.0000000Z","ended_at":"2026-12-24T08:00:00.0000000Z","client":"app","device":"Linux","meta":{"platform":"windows"}}""" },
        { "player play time closed", Render.Apis.Request.SetStorePlayTimeDocument, """{"uuid":"0b7e2f4c-1a2b-4c3d-8e9f-0a1b2c3d4e5f","ended_at":"2026-12-24T09:00:00.0000000Z","status":1}""" },
        { "store apps",
            "query ( $isDeleted: Boolean $user_uuid: UUID $uuid: [UUID] $name: String $q: PaginationInput ) { findApp( isDeleted: $isDeleted user_uuid: $user_uuid uuid: $uuid name: $name q: $q ) { list { uuid name name_lang template theme plugins default_lang meta variable created_at updated_at deleted_at } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }",
            """{"q":{"orderField":"created_at-desc"}}""" },
        { "store built game", "query ($uuid: UUID!) { getBuiltGameData(uuid: $uuid) }", $$"""{"uuid":"{{DemoSeed.AppUuid}}"}""" },
        { "store sign-in", "mutation($email: String!,$password: String!) { firebaseLogin(email: $email,password: $password){ uuid, token, email, email_verified } }",
            """{"email":"demo@tandrel.test","password":"demo-pass"}""" },
        { "store me", "query { me{ email } }", "{}" },
        { "store platform apps",
            "query ( $uuid: [UUID] $platform_id: UInt! $search_type: String $status: String $tag_id: [UInt] $type: [String!] $q: PaginationInput ) { findPlatformApp( uuid: $uuid platform_id: $platform_id search_type: $search_type status: $status tag_id: $tag_id type: $type q: $q ) { list { id uuid platform_id app_id user_id default_lang type meta gameJsonPath created_at updated_at platform_app_lang { id uuid platform_app_id language name brief introduction cover screenshots labels created_at updated_at } user { uuid profile metadata social } tags { id name scope scope_id category created_at updated_at } } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }",
            """{"platform_id":1}""" },
        { "store platform archive", "query ($uuid: [UUID], $os: String!) { findPlatformAppAbUrl(uuid: $uuid, os: $os) }", $$"""{"uuid":["{{DemoSeed.PlatformAppUuid}}"],"os":"mac"}""" },
        { "store catalogue",
            "query ( $id: [UInt!] $user_uuid: [UUID!] $search_type: String $status: String $tag_id: [UInt] $type: [UInt!] $release_type: [UInt!] $categories: [String!] $labels: [String!] $q: PaginationInput ) { findStore( id: $id user_uuid: $user_uuid search_type: $search_type status: $status tag_id: $tag_id type: $type release_type: $release_type categories: $categories labels: $labels q: $q ) { list { id uid uuid user_id author_id type release_type default_lang categories support_platform game_pack start_preview_at submitted_at released_at created_at updated_at store_info { id uuid store_id language name brief introduction labels data created_at updated_at } store_price { id uuid store_id country tandcent created_at updated_at } user { uuid social profile metadata } author { uuid social profile metadata } tags { id name scope scope_id category created_at updated_at } } totalCount pageInfo { offset, page, pageSize, start, limit, orderField, count, hasNextPage, hasPreviousPage } } }",
            """{"type":[1]}""" },
        { "store archive", "query ( $id: [UInt!] $os: String! ) { findStoreAssetBundleUrl( id: $id os: $os ) }", """{"id":[1],"os":"mac"}""" },
    };

    /// <summary>
    /// Some rows are meant to be refused, such as the sign-in with a wrong password. They still
    /// pass, because the test asks whether the document fits the schema and not whether the
    /// operation succeeds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public async Task Document_parses_validates_and_runs_with_only_service_refusals(string operation, string document, string variables)
    {
        // xUnit creates a new instance of the class for each row, so every document gets its own
        // folder and a freshly seeded database. A sign-up in one row cannot disturb another.
        var database = new ServiceDatabase(_folder.Path);
        DemoSeed.Seed(database, "demo-pass");
        var user = database.FindUserByEmail(DemoSeed.DemoEmail)!;
        var serializer = new GraphQLSerializer();
        var result = await new DocumentExecuter().ExecuteAsync(options =>
        {
            options.Schema = new ServiceSchema();
            options.Query = document;
            // The JSON goes through the library's own serializer, so values reach the schema's
            // scalar types in the form it expects. An empty object stands for a document without
            // variables.
            options.Variables = serializer.Deserialize<Inputs>(variables);
            // Every document runs as the signed-in demo user, including those that need no
            // account, so a missing sign-in is never the cause of an error here.
            options.UserContext = new ServiceRequest(database, user, "http://127.0.0.1");
            // An exception thrown in a resolver becomes an entry in Errors and is not rethrown, so
            // it reaches the check below and is reported with the operation's label.
            options.ThrowOnUnhandledException = false;
        });
        // Errors is null when nothing went wrong, hence the empty list. Parse and validation
        // errors are not of type ServiceFault, so they stay in the list: a misspelt field is
        // reported, a wrong password is not.
        var unexpected = (result.Errors ?? new ExecutionErrors()).Where(e => e is not ServiceFault).Select(e => e.Message).ToList();
        Assert.True(unexpected.Count == 0, operation + ": " + string.Join(" | ", unexpected));
        // A document rejected before execution leaves no data, so this confirms that the operation
        // really ran, even if the service refused it.
        Assert.NotNull(result.Data);
    }
}
