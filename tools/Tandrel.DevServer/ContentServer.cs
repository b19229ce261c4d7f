using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;
using Tandrel.DevServer.Service;

namespace Tandrel.DevServer;

/// <summary>
/// The development content server: the files of one folder over HTTP on 127.0.0.1, with their content
/// types, ETags (answering 304 to a matching If-None-Match) and byte ranges. Port 0 takes a free port.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = CreateContentTypes();

    private readonly WebApplication _app;

    private ContentServer(WebApplication app, ContentFolder folder, string baseAddress, ServiceDatabase? database)
    {
        _app = app;
        Folder = folder;
        BaseAddress = baseAddress;
        Database = database;
    }

    /// <summary>The GraphQL service's database, when the server was started with a data folder.</summary>
    public ServiceDatabase? Database { get; }

    /// <summary>Such as "http://127.0.0.1:9500/graphql".</summary>
    public string GraphqlAddress => BaseAddress + "/graphql";

    public ContentFolder Folder { get; }

    public string Root => Folder.Root;

    /// <summary>Such as "http://127.0.0.1:9500" (no trailing slash, as the player's base address).</summary>
    public string BaseAddress { get; }

    /// <summary>
    /// Starts serving; with a data folder the GraphQL service runs too ("/graphql" and the development
    /// mail pages under "/dev/"), its database in that folder, which must lie outside the served one.
    /// </summary>
    public static async Task<ContentServer> StartAsync(string contentFolder, int port = ServerOptions.DefaultPort, string? dataFolder = null)
    {
        var folder = new ContentFolder(contentFolder);
        ServiceDatabase? database = null;
        if (dataFolder != null)
        {
            var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
            if (data == folder.Root || data.StartsWith(folder.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArgumentException($"The data folder {data} lies inside the served folder; its database would be served.");
            database = new ServiceDatabase(data);
        }
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = folder.Root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        if (database != null)
            MapService(app, database);
        app.MapMethods("/{**path}", new[] { HttpMethods.Get, HttpMethods.Head }, (HttpContext context) => Serve(folder, context));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServer(app, folder, address.TrimEnd('/'), database);
    }

    private static void MapService(WebApplication app, ServiceDatabase database)
    {
        var endpoint = new GraphqlEndpoint(database, new ServiceSchema());
        app.MapPost("/graphql", endpoint.HandleAsync);
        app.MapGet("/dev/mail", () => MailPages.Mail(database));
        app.MapGet("/dev/verify", (string? code) => MailPages.Verify(database, code));
        app.MapGet("/dev/reset", (string? code) => MailPages.ResetForm(code));
        app.MapPost("/dev/reset", (HttpRequest request) => MailPages.Reset(database, request));
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private static IResult Serve(ContentFolder folder, HttpContext context)
    {
        var file = folder.Resolve(context.Request.Path.Value);
        if (file == null)
            return Results.NotFound();
        var info = new FileInfo(file);
        if (!ContentTypes.TryGetContentType(file, out var contentType))
            contentType = "application/octet-stream";
        var lastModified = new DateTimeOffset(info.LastWriteTimeUtc);
        var tag = new EntityTagHeaderValue($"\"{info.Length:x}-{lastModified.ToUnixTimeMilliseconds():x}\"");
        return Results.File(file, contentType, lastModified: lastModified, entityTag: tag, enableRangeProcessing: true);
    }

    private static FileExtensionContentTypeProvider CreateContentTypes()
    {
        var provider = new FileExtensionContentTypeProvider();
        provider.Mappings[".ab"] = "application/octet-stream";
        provider.Mappings[".atlas"] = "text/plain";
        provider.Mappings[".skel"] = "application/octet-stream";
        return provider;
    }
}
