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
/// A second folder (the seeded catalogue's files) may lie beneath the first: a path the first folder
/// has no file for is looked up there.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = CreateContentTypes();

    private readonly WebApplication _app;

    private ContentServer(WebApplication app, ContentFolder folder, ContentFolder? underneath, string baseAddress, ServiceDatabase? database)
    {
        _app = app;
        Folder = folder;
        Underneath = underneath;
        BaseAddress = baseAddress;
        Database = database;
    }

    /// <summary>The GraphQL service's database, when the server was started with a data folder.</summary>
    public ServiceDatabase? Database { get; }

    /// <summary>Such as "http://127.0.0.1:9500/graphql".</summary>
    public string GraphqlAddress => BaseAddress + "/graphql";

    public ContentFolder Folder { get; }

    /// <summary>The folder served where <see cref="Folder"/> has no file, when there is one.</summary>
    public ContentFolder? Underneath { get; }

    public string Root => Folder.Root;

    /// <summary>Such as "http://127.0.0.1:9500" (no trailing slash, as the player's base address).</summary>
    public string BaseAddress { get; }

    /// <summary>
    /// Starts serving; with a data folder the GraphQL service runs too ("/graphql" and the development
    /// mail pages under "/dev/"), its database in that folder, which must lie outside the served ones.
    /// </summary>
    public static async Task<ContentServer> StartAsync(string contentFolder, int port = ServerOptions.DefaultPort, string? dataFolder = null, string? underneathFolder = null)
    {
        var folder = new ContentFolder(contentFolder);
        var underneath = underneathFolder == null ? null : new ContentFolder(underneathFolder);
        ServiceDatabase? database = null;
        if (dataFolder != null)
        {
            var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
            foreach (var served in new[] { folder, underneath })
            {
                if (served != null && (data == served.Root || data.StartsWith(served.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
                    throw new ArgumentException($"The data folder {data} lies inside the served folder {served.Root}; its database would be served.");
            }
            database = new ServiceDatabase(data);
        }
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = folder.Root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        if (database != null)
            MapService(app, database);
        app.MapMethods("/{**path}", new[] { HttpMethods.Get, HttpMethods.Head }, (HttpContext context) => Serve(FileFor(folder, underneath, context.Request.Path.Value)));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServer(app, folder, underneath, address.TrimEnd('/'), database);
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

    /// <summary>The file a request path is answered with, or null when it is answered 404.</summary>
    public string? FileFor(string requestPath) => FileFor(Folder, Underneath, requestPath);

    private static string? FileFor(ContentFolder folder, ContentFolder? underneath, string? requestPath) =>
        folder.Resolve(requestPath) ?? underneath?.Resolve(requestPath);

    private static IResult Serve(string? file)
    {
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
