/*
 * Defines the GraphQL types in code and binds each root field to a resolver. Resolvers take the
 * ServiceRequest from the user context, call its ServiceDatabase and return JObject records; the
 * object types then pick members out of those records by name, so a record's member names must
 * match the names declared in the constructor. List queries go through Page, which sorts, cuts and
 * describes the result. Resolvers refuse by throwing ServiceFault, and reading SignedInUser is
 * what makes an operation require a sign-in.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using GraphQL;
using GraphQL.Resolvers;
using GraphQL.Types;
using Newtonsoft.Json.Linq;

namespace Tandrel.DevServer.Service;

/// <summary>
/// The GraphQL schema of the development service: the player's sign-in, sign-up, e-mail, store
/// configuration and play-time operations, and the store's catalogue queries. Catalogue entries are
/// JSON records whose members the object types read by name.
/// </summary>
public sealed class ServiceSchema : Schema
{
    /// <summary>Registration kind recorded when the client names none.</summary>
    private const string UnknownClient = "unknown";

    private static readonly Regex EmailShape = new(@"^[^@\s]+@[^@\s]+\.[^@\s]+$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    /// <summary>
    /// The constructor refers to these instances wherever a scalar is needed, so the schema holds
    /// one type object per name instead of several that share one.
    /// </summary>
    private readonly JsonGraphType _json = new();
    private readonly UuidGraphType _uuid = new();
    private readonly UIntGraphType _uint = new();
    private readonly StringGraphType _string = new();
    private readonly BooleanGraphType _boolean = new();
    private readonly IntGraphType _int = new();
    private readonly DateTimeGraphType _dateTime = new();

    public ServiceSchema()
    {
        // JsonObject declares members as JSON scalars, so these names are the whole contract: a
        // client can ask for them, and the record behind the type supplies them.
        var user = JsonObject("User", "uuid", "token", "email", "email_verified", "firebase");
        var playTime = JsonObject("PlayTime", "uuid");
        var pageInfo = JsonObject("PageInfo", "offset", "page", "pageSize", "start", "limit", "orderField", "count", "hasNextPage", "hasPreviousPage");
        var tag = JsonObject("Tag", "id", "name", "scope", "scope_id", "category", "created_at", "updated_at");
        var person = JsonObject("PublicUser", "uuid", "social", "profile", "metadata");
        var app = JsonObject("App", "uuid", "name", "name_lang", "template", "theme", "plugins", "default_lang", "meta", "variable", "created_at", "updated_at", "deleted_at");
        var platformAppLang = JsonObject("PlatformAppLang", "id", "uuid", "platform_app_id", "language", "name", "brief", "introduction", "cover", "screenshots", "labels", "created_at", "updated_at");
        var platformApp = JsonObject("PlatformApp", "id", "uuid", "platform_id", "app_id", "user_id", "default_lang", "type", "meta", "gameJsonPath", "created_at", "updated_at");
        // Members with an object type of their own are added separately, so that clients can
        // select inside them. The person and tag types are shared with the store below.
        Nest(platformApp, ("platform_app_lang", new ListGraphType(platformAppLang)), ("user", person), ("tags", new ListGraphType(tag)));
        var storeInfo = JsonObject("StoreInfo", "id", "uuid", "store_id", "language", "name", "brief", "introduction", "labels", "data", "created_at", "updated_at");
        var storePrice = JsonObject("StorePrice", "id", "uuid", "store_id", "country", "tandcent", "created_at", "updated_at");
        var store = JsonObject("Store", "id", "uid", "uuid", "user_id", "author_id", "type", "release_type", "default_lang", "categories", "support_platform",
            "game_pack", "start_preview_at", "submitted_at", "released_at", "created_at", "updated_at");
        Nest(store, ("store_info", new ListGraphType(storeInfo)), ("store_price", new ListGraphType(storePrice)), ("user", person), ("author", person), ("tags", new ListGraphType(tag)));

        // Accepts two ways of paging, offset with limit and page with page size; Page decides
        // which wins when both are given.
        var pagination = new InputObjectGraphType { Name = "PaginationInput" };
        foreach (var name in new[] { "offset", "page", "pageSize", "start", "limit" })
            pagination.AddField(new FieldType { Name = name, ResolvedType = _int });
        pagination.AddField(new FieldType { Name = "orderField", ResolvedType = _string });
        var register = new InputObjectGraphType { Name = "UserRegisterInput" };
        register.AddField(new FieldType { Name = "type", ResolvedType = _string });
        register.AddField(new FieldType { Name = "meta", ResolvedType = _json });

        var query = new ObjectGraphType { Name = "Query" };
        // The token is null here because the database keeps only its hash; the plain text is part
        // of the sign-in and sign-up answers.
        query.AddField(Field("me", user, Args(), c => UserRecord(Request(c).SignedInUser, token: null)));
        query.AddField(Field("getStoreConfig", _json, Args(("id", NonNull(_uint)), ("path", _string)), GetStoreConfig));
        // Takes the owner from the signed-in user, so the list holds the caller's own apps and an
        // anonymous call is refused.
        query.AddField(Field("findApp", List("AppList", app, pageInfo),
            Args(("isDeleted", _boolean), ("user_uuid", _uuid), ("uuid", new ListGraphType(_uuid)), ("name", _string), ("q", pagination)),
            c => Page(Request(c).Database.AppsOf(Request(c).SignedInUser.Uuid), c.GetArgument<Dictionary<string, object?>>("q"))));
        // Parsing to Guid and back gives lower-case text with dashes, so the client's spelling
        // does not matter in the case-sensitive comparison with the stored uuid.
        query.AddField(Field("getBuiltGameData", _json, Args(("uuid", NonNull(_uuid))),
            c => Request(c).Database.BuiltGameData(c.GetArgument<Guid>("uuid").ToString(), Request(c).SignedInUser.Uuid)));
        query.AddField(Field("findPlatformApp", List("PlatformAppList", platformApp, pageInfo),
            Args(("uuid", new ListGraphType(_uuid)), ("platform_id", NonNull(_uint)), ("search_type", _string), ("status", _string),
                ("tag_id", new ListGraphType(_uint)), ("type", new ListGraphType(NonNull(_string))), ("q", pagination)),
            c => Page(Request(c).Database.PlatformApps(Convert.ToInt64(c.GetArgument<object>("platform_id"), CultureInfo.InvariantCulture)),
                c.GetArgument<Dictionary<string, object?>>("q"))));
        // "platform" must be the owner kind the addresses were stored under. Without a uuid list
        // the answer is an empty array.
        query.AddField(Field("findPlatformAppAbUrl", _json, Args(("uuid", new ListGraphType(_uuid)), ("os", NonNull(_string))),
            c => new JArray(Request(c).Database.BundleUrls("platform", Guids(c, "uuid"), c.GetArgument<string>("os")))));
        // An omitted "id" or "type" arrives as null and does not restrict the list; an empty list
        // matches no store.
        query.AddField(Field("findStore", List("StoreList", store, pageInfo),
            Args(("id", new ListGraphType(NonNull(_uint))), ("user_uuid", new ListGraphType(NonNull(_uuid))), ("search_type", _string), ("status", _string),
                ("tag_id", new ListGraphType(_uint)), ("type", new ListGraphType(NonNull(_uint))), ("release_type", new ListGraphType(NonNull(_uint))),
                ("categories", new ListGraphType(NonNull(_string))), ("labels", new ListGraphType(NonNull(_string))), ("q", pagination)),
            c => Page(Request(c).Database.Stores(Numbers(c, "id"), Numbers(c, "type")), c.GetArgument<Dictionary<string, object?>>("q"))));
        // Here an omitted "id" means no owners and so an empty array, unlike findStore, where it
        // means no restriction. The ids become invariant text because bundle owners are stored as
        // text.
        query.AddField(Field("findStoreAssetBundleUrl", _json, Args(("id", new ListGraphType(NonNull(_uint))), ("os", NonNull(_string))),
            c => new JArray(Request(c).Database.BundleUrls("store",
                (Numbers(c, "id") ?? Array.Empty<long>()).Select(id => id.ToString(CultureInfo.InvariantCulture)), c.GetArgument<string>("os")))));

        var mutation = new ObjectGraphType { Name = "Mutation" };
        mutation.AddField(Field("firebaseLogin", user, Args(("email", NonNull(_string)), ("password", NonNull(_string)), ("lang", _string)), SignIn));
        mutation.AddField(Field("firebaseSignin", user,
            Args(("email", NonNull(_string)), ("password", NonNull(_string)), ("lang", _string), ("register", register)), SignUp));
        mutation.AddField(Field("firebaseSendEmailVerification", _json, Args(("lang", _string)), SendVerification));
        mutation.AddField(Field("firebaseSendPasswordResetEmail", _json, Args(("email", NonNull(_string)), ("lang", _string)), SendPasswordReset));
        mutation.AddField(Field("addStorePlayTime", playTime,
            Args(("store_id", NonNull(_uint)), ("type", NonNull(_string)), ("started_at", NonNull(_dateTime)), ("ended_at", NonNull(_dateTime)),
                ("client", _string), ("device", _string), ("meta", _json)), AddPlayTime));
        mutation.AddField(Field("setStorePlayTime", playTime,
            Args(("uuid", NonNull(_uuid)), ("ended_at", NonNull(_dateTime)), ("status", _uint)), SetPlayTime));

        Query = query;
        Mutation = mutation;
    }

    // ---- resolvers ----

    private static JObject SignIn(IResolveFieldContext c)
    {
        var request = Request(c);
        // Throws on an unknown address, a lock or a wrong password, so a token is issued only
        // after the password was accepted.
        var user = request.Database.SignIn(c.GetArgument<string>("email"), c.GetArgument<string>("password"));
        return UserRecord(user, request.Database.IssueToken(user));
    }

    private static JObject SignUp(IResolveFieldContext c)
    {
        var request = Request(c);
        // Trimmed before the checks, so the stored address has no blanks around it.
        var email = c.GetArgument<string>("email").Trim();
        var password = c.GetArgument<string>("password");
        if (!IsEmail(email))
            throw new ServiceFault(ServiceFault.InvalidEmail);
        if (password.Length < 6)
            throw new ServiceFault(ServiceFault.WeakPassword);
        var register = c.GetArgument<Dictionary<string, object?>>("register");
        // A missing register object, a missing type and a type that is not text all fall back to
        // UnknownClient.
        var type = register?.GetValueOrDefault("type") as string ?? UnknownClient;
        var meta = register?.GetValueOrDefault("meta") is { } m ? JsonGraphType.ToToken(m).ToString(Newtonsoft.Json.Formatting.None) : null;
        // Throws when the address is taken, before a token is issued. A new user is signed in at
        // once, without verifying the address first.
        var user = request.Database.CreateUser(email, password, c.GetArgument<string?>("lang"), type, meta);
        return UserRecord(user, request.Database.IssueToken(user));
    }

    private static JObject SendVerification(IResolveFieldContext c)
    {
        var request = Request(c);
        var user = request.SignedInUser;
        // The kind must equal the one MailPages.Verify redeems. The plain code survives only in
        // the recorded message, as the codes table keeps its hash.
        var code = request.Database.IssueCode(user, "verify");
        request.Database.RecordMessage(user.Email, "verify", "Verify your e-mail address",
            $"Open this link to verify your address: {request.BaseAddress}/dev/verify?code={code}");
        return new JObject { ["email"] = user.Email };
    }

    private static JObject SendPasswordReset(IResolveFieldContext c)
    {
        var request = Request(c);
        var email = c.GetArgument<string>("email").Trim();
        // Works without a sign-in, from the address alone. An unknown address ends here, before a
        // code or message is stored.
        var user = request.Database.FindUserByEmail(email) ?? throw new ServiceFault(ServiceFault.EmailNotFound);
        var code = request.Database.IssueCode(user, "reset");
        request.Database.RecordMessage(user.Email, "reset", "Reset your password",
            $"Open this link to choose a new password: {request.BaseAddress}/dev/reset?code={code}");
        return new JObject { ["email"] = user.Email };
    }

    /// <summary>The store's configuration; with a path, the member at that path (dot separated).</summary>
    private static JToken? GetStoreConfig(IResolveFieldContext c)
    {
        var config = Request(c).Database.StoreConfig(Convert.ToInt64(c.GetArgument<object>("id"), CultureInfo.InvariantCulture));
        var path = c.GetArgument<string?>("path");
        // An unknown store gives null whatever the path, and an empty path gives the whole
        // configuration.
        if (config == null || string.IsNullOrEmpty(path))
            return config;
        JToken? at = config;
        // Goes down one member per part: for {"a":{"b":5}} the path "a.b" gives {"b":5} and then
        // 5. A missing member, or a value that is not an object, turns the result to null, and it
        // stays null for the remaining parts. Names are case-sensitive, and arrays can't be
        // indexed.
        foreach (var part in path.Split('.'))
            at = at is JObject o && o.TryGetValue(part, StringComparison.Ordinal, out var next) ? next : null;
        return at;
    }

    private static JObject AddPlayTime(IResolveFieldContext c)
    {
        var request = Request(c);
        // Null metadata stays a database NULL; other values are stored as compact JSON text.
        var meta = c.GetArgument<object?>("meta") is { } m ? JsonGraphType.ToToken(m).ToString(Newtonsoft.Json.Formatting.None) : null;
        var uuid = request.Database.AddPlayTime(request.SignedInUser, Convert.ToInt64(c.GetArgument<object>("store_id"), CultureInfo.InvariantCulture),
            c.GetArgument<string>("type"), Instant(c, "started_at"), Instant(c, "ended_at"), c.GetArgument<string?>("client"), c.GetArgument<string?>("device"), meta);
        return new JObject { ["uuid"] = uuid };
    }

    private static JObject SetPlayTime(IResolveFieldContext c)
    {
        var request = Request(c);
        // Brings the uuid to the lower-case, dashed form in which AddPlayTime stored it.
        var uuid = c.GetArgument<Guid>("uuid").ToString();
        // An omitted status is written as NULL, so it also clears a status set by an earlier call.
        var status = c.GetArgument<object?>("status") is { } s ? Convert.ToInt64(s, CultureInfo.InvariantCulture) : (long?)null;
        // False covers both an unknown uuid and a record of another user; the caller gets
        // NOT_FOUND either way.
        if (!request.Database.SetPlayTime(request.SignedInUser, uuid, Instant(c, "ended_at"), status))
            throw new ServiceFault(ServiceFault.NotFound);
        return new JObject { ["uuid"] = uuid };
    }

    // ---- helpers ----

    private static ServiceRequest Request(IResolveFieldContext c) => (ServiceRequest)c.UserContext;

    /// <summary>
    /// The member names must be those declared for the "User" type, since its fields look them up
    /// here by exact name.
    /// </summary>
    private static JObject UserRecord(ServiceUser user, string? token) => new()
    {
        ["uuid"] = user.Uuid,
        ["token"] = token,
        ["email"] = user.Email,
        ["email_verified"] = user.EmailVerified,
        ["firebase"] = new JObject { ["sign_in_provider"] = "password" },
    };

    internal static bool IsEmail(string email)
    {
        try
        {
            return EmailShape.IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            // A match that runs out of time counts as not an address, so callers get a plain
            // refusal instead of an exception.
            return false;
        }
    }

    /// <summary>
    /// Gives the text form kept in the play-time table. A DateTimeOffset of 12:00 at +02:00 is
    /// stored with the time 10:00:00.0000000Z; a DateTime of unspecified kind is taken to be UTC
    /// already and keeps its clock time.
    /// </summary>
    private static string Instant(IResolveFieldContext c, string name)
    {
        var value = c.GetArgument<object>(name);
        var instant = value switch
        {
            DateTimeOffset o => o.UtcDateTime,
            DateTime d => d.Kind == DateTimeKind.Local ? d.ToUniversalTime() : DateTime.SpecifyKind(d, DateTimeKind.Utc),
            _ => DateTime.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal),
        };
        return instant.ToString("O", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null means the argument was not given, which is different from an empty list; Stores treats
    /// the two differently.
    /// </summary>
    private static IReadOnlyCollection<long>? Numbers(IResolveFieldContext c, string name) =>
        c.GetArgument<object?>(name) is System.Collections.IEnumerable list
            ? list.Cast<object>().Select(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToList()
            : null;

    /// <summary>
    /// Null elements are dropped because the list type allows them. Lower case matches the text
    /// form of stored uuids, and an omitted argument gives no owners.
    /// </summary>
    private static IEnumerable<string> Guids(IResolveFieldContext c, string name) =>
        c.GetArgument<object?>(name) is System.Collections.IEnumerable list
            ? list.Cast<object?>().Where(v => v != null).Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)!.ToLowerInvariant())
            : Array.Empty<string>();

    /// <summary>One page of entries with the paging record the store reads: offset and limit, or page and page size.</summary>
    private static JObject Page(IReadOnlyList<JObject> all, Dictionary<string, object?>? q)
    {
        // Null when there is no paging input, the key is missing or its value is null, which lets
        // the lines below fall through to the next choice with "??".
        static int? Number(Dictionary<string, object?>? q, string key) =>
            q?.GetValueOrDefault(key) is { } v ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : null;
        var pageSize = Number(q, "limit") ?? Number(q, "pageSize");
        var page = Math.Max(1, Number(q, "page") ?? 1);
        // An explicit offset wins, then start, then the page: page 3 with a page size of 20 starts
        // at (3 - 1) * 20 = 40. Without a page size the page number has no effect and the list
        // starts at 0. Negative values are raised to 0.
        var offset = Math.Max(0, Number(q, "offset") ?? Number(q, "start") ?? (pageSize is { } size ? (page - 1) * size : 0));
        IEnumerable<JObject> ordered = all;
        var order = q?.GetValueOrDefault("orderField") as string;
        if (order is { Length: > 0 })
        {
            // "name-desc" sorts by "name" downwards, "name" alone upwards; the field name ends at
            // the first '-'. Values are compared as ordinal text, so "10" comes before "9", and
            // entries without the field come first when ascending.
            var descending = order.EndsWith("-desc", StringComparison.Ordinal);
            var field = order.Split('-')[0];
            ordered = descending
                ? all.OrderByDescending(e => e[field]?.ToString(), StringComparer.Ordinal)
                : all.OrderBy(e => e[field]?.ToString(), StringComparer.Ordinal);
        }
        // Without a page size, or with one of zero or less, everything from the offset on is
        // returned.
        var items = ordered.Skip(offset).Take(pageSize is > 0 ? pageSize.Value : int.MaxValue).ToList();
        // totalCount counts the entries before the cut. With 50 entries, offset 40 and 10 items,
        // 40 + 10 < 50 is false, so there is no next page; with 51 there would be one.
        return new JObject
        {
            ["list"] = new JArray(items),
            ["totalCount"] = all.Count,
            ["pageInfo"] = new JObject
            {
                ["offset"] = offset,
                ["page"] = page,
                ["pageSize"] = pageSize,
                ["start"] = offset,
                ["limit"] = pageSize,
                ["orderField"] = order,
                ["count"] = items.Count,
                ["hasNextPage"] = offset + items.Count < all.Count,
                ["hasPreviousPage"] = offset > 0,
            },
        };
    }

    /// <summary>
    /// Each leaf has the JSON scalar as its type, so a number, a text or a nested structure passes
    /// through and clients can't select inside it.
    /// </summary>
    private ObjectGraphType JsonObject(string name, params string[] leaves)
    {
        var type = new ObjectGraphType { Name = name };
        foreach (var leaf in leaves)
            type.AddField(Member(leaf, _json));
        return type;
    }

    private static void Nest(ObjectGraphType type, params (string Name, IGraphType Type)[] members)
    {
        foreach (var (name, memberType) in members)
            type.AddField(Member(name, memberType));
    }

    /// <summary>
    /// The members match the record Page builds. Each list needs a name of its own, as type names
    /// are unique within a schema, while pageInfo is shared.
    /// </summary>
    private ObjectGraphType List(string name, IGraphType item, IGraphType pageInfo)
    {
        var type = new ObjectGraphType { Name = name };
        type.AddField(Member("list", new ListGraphType(item)));
        type.AddField(Member("totalCount", _json));
        type.AddField(Member("pageInfo", pageInfo));
        return type;
    }

    /// <summary>
    /// Reads one member of the parent record by exact name. A parent that is not a JObject, a
    /// missing member and a JSON null all resolve to null, so records may leave members out.
    /// </summary>
    private static FieldType Member(string name, IGraphType type) => new()
    {
        Name = name,
        ResolvedType = type,
        Resolver = new FuncFieldResolver<object?>(c =>
            c.Source is JObject o && o.TryGetValue(name, StringComparison.Ordinal, out var v) && v.Type != JTokenType.Null ? v : null),
    };

    /// <summary>
    /// Used for the root fields, which have no parent record: the resolver computes the value from
    /// its arguments and the request, and Member resolvers then read from what it returned.
    /// </summary>
    private static FieldType Field(string name, IGraphType type, QueryArguments arguments, Func<IResolveFieldContext, object?> resolve) => new()
    {
        Name = name,
        ResolvedType = type,
        Arguments = arguments,
        Resolver = new FuncFieldResolver<object?>(resolve),
    };

    private static NonNullGraphType NonNull(IGraphType type) => new(type);

    private static QueryArguments Args(params (string Name, IGraphType Type)[] arguments) =>
        new(arguments.Select(a => new QueryArgument(a.Type) { Name = a.Name }));
}
