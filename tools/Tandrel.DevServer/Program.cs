namespace Tandrel.DevServer;

/// <summary>`dotnet run --project tools/Tandrel.DevServer -- --content DIR [--port N]`.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine("Usage: Tandrel.DevServer --content DIR [--port N]");
            return 2;
        }
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(options!.Content, options.Port);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Cannot listen on 127.0.0.1:{options!.Port}: {e.Message}");
            return 1;
        }
        await using var running = server;
        Console.WriteLine($"Serving {server.Root} at {server.BaseAddress} (Ctrl+C stops)");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
