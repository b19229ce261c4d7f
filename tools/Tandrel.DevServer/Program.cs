/*
 * Runs the development server from the command line: it parses the options, starts the content
 * server, seeds the database if asked, prints the addresses and waits for shutdown. Seeding comes
 * after the start because the archive addresses it stores contain the server's base address, which
 * with port 0 is known only once it listens.
 */
namespace Tandrel.DevServer;

/// <summary>`dotnet run --project tools/Tandrel.DevServer -- --content DIR [--port N] [--data DIR] [--seed]`.</summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after a normal shutdown, 1 when starting fails with an IOException such as a port
    /// in use, and 2 for bad options or a data folder inside a served one.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine("Usage: Tandrel.DevServer --content DIR [--port N] [--data DIR] [--seed]");
            return 2;
        }
        string? catalogue = null;
        if (options!.Seed)
        {
            catalogue = Service.DemoSeed.DefaultFolder;
            if (!Directory.Exists(catalogue))
            {
                Console.Error.WriteLine($"The seeded catalogue's files are not in {catalogue}: build the solution (dotnet build Tandrel.sln) for its covers, archives and online-play documents.");
                // Only the files are given up: the server still starts and the database is still
                // seeded.
                catalogue = null;
            }
        }
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(options.Content, options.Port, options.DataFolder, catalogue);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Cannot listen on 127.0.0.1:{options!.Port}: {e.Message}");
            return 1;
        }
        await using var running = server;
        // The password is null when the demo user already exists, so a restart on the same
        // database does not print it.
        if (options.Seed && Service.DemoSeed.Seed(server, warn: Console.Error.WriteLine) is { } password)
            Console.WriteLine($"Seeded the demo user {Service.DemoSeed.DemoEmail} with the password {password}");
        if (catalogue != null)
            Console.WriteLine($"Seeded the store catalogue: two games, featured at {server.BaseAddress}{Service.DemoSeed.FeaturedPath}, files from {catalogue}");
        Console.WriteLine($"Serving {server.Root} at {server.BaseAddress}, GraphQL at {server.GraphqlAddress}, recorded e-mails at {server.BaseAddress}/dev/mail; database {server.Database!.FilePath} (Ctrl+C stops)");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
