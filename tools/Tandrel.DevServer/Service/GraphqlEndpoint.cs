/*
 * Turns a posted body into one GraphQL execution and wraps the result in the envelope clients
 * read. HandleAsync deserializes the body, runs the query with a ServiceRequest as user context,
 * and copies "data" and "errors" from the serialized result; a body it can't use leaves early
 * through WriteFailureAsync. Both ways end in WriteAsync. The bearer token is looked up here
 * before execution, but a missing or unknown token just leaves the user null: the refusal comes
 * from resolvers that ask for SignedInUser.
 */
using GraphQL;
using GraphQL.NewtonsoftJson;
using GraphQL.Transport;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace Tandrel.DevServer.Service;

/// <summary>
/// POST "/graphql": runs one GraphQL request and answers in the service envelope: { "code": 0,
/// "data": ... } on success; HTTP 400 with a non-zero "code" and "errors" (the first message is the
/// one shown to the user) when the request does not parse, does not validate or is refused.
/// </summary>
public sealed class GraphqlEndpoint(ServiceDatabase database, ServiceSchema schema)
{
    public const int FailureCode = 400;

    private readonly GraphQLSerializer _serializer = new();
    private readonly DocumentExecuter _executer = new();

    public ServiceDatabase Database => database;

    public async Task HandleAsync(HttpContext context)
    {
        GraphQLRequest? request;
        try
        {
            using var reader = new StreamReader(context.Request.Body, System.Text.Encoding.UTF8);
            var text = await reader.ReadToEndAsync(context.RequestAborted);
            request = _serializer.Deserialize<GraphQLRequest>(text);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or FormatException or InvalidOperationException)
        {
            await WriteFailureAsync(context, "The request body is not a GraphQL request: " + e.Message);
            return;
        }
        // Also catches a query that is empty or only blanks, so the executer gets real query text
        // and the request can be dereferenced below.
        if (request == null || string.IsNullOrWhiteSpace(request.Query))
        {
            await WriteFailureAsync(context, "The request has no \"query\".");
            return;
        }
        var baseAddress = $"{context.Request.Scheme}://{context.Request.Host}";
        var result = await _executer.ExecuteAsync(options =>
        {
            options.Schema = schema;
            options.Query = request.Query;
            options.Variables = request.Variables;
            options.OperationName = request.OperationName;
            // The schema's resolvers cast this context back to ServiceRequest to reach the
            // database, the user and the address for links, so its type must stay in step with
            // ServiceSchema.Request.
            options.UserContext = new ServiceRequest(database, SignedInUser(context), baseAddress);
            options.CancellationToken = context.RequestAborted;
            // Keeps an exception thrown in a resolver inside result.Errors, where it becomes a 400
            // envelope instead of escaping this method.
            options.ThrowOnUnhandledException = false;
        });
        var answer = JObject.Parse(_serializer.Serialize(result));
        var failed = result.Errors is { Count: > 0 };
        // "data" is absent when the document failed before execution and is then written as null;
        // when a single field failed, the remaining data still goes out beside the errors.
        var envelope = new JObject { ["code"] = failed ? FailureCode : 0, ["data"] = answer["data"] ?? JValue.CreateNull() };
        if (failed)
            envelope["errors"] = answer["errors"];
        await WriteAsync(context, failed ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK, envelope);
    }

    private ServiceUser? SignedInUser(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // "Bearer abc" yields the token "abc", with the scheme in any letter case. The bare scheme
        // or another scheme yields null without a database query.
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) && header.Length > scheme.Length
            ? database.UserByToken(header[scheme.Length..].Trim())
            : null;
    }

    private static Task WriteFailureAsync(HttpContext context, string message) =>
        WriteAsync(context, StatusCodes.Status400BadRequest, new JObject
        {
            ["code"] = FailureCode,
            ["data"] = JValue.CreateNull(),
            ["errors"] = new JArray(new JObject { ["message"] = message }),
        });

    private static async Task WriteAsync(HttpContext context, int status, JObject envelope)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(envelope.ToString(Newtonsoft.Json.Formatting.None), context.RequestAborted);
    }
}
