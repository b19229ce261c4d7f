using System.Diagnostics;
using System.Text;
using Newtonsoft.Json;
using Render.Models;
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Tandrel.Benchmarks.Document;

/// <summary>
/// `dotnet run -c Release --project bench/Tandrel.Benchmarks -- document`: the load of a 10,000-scene
/// document against the bare tokenising of the same bytes, medians of several runs, with the bytes
/// each allocates.
/// </summary>
public static class DocumentLoadReport
{
    private const int Runs = 7;

    public static void Run(TextWriter output, int scenes = 10_000)
    {
        var document = GeneratedDocument.Create(scenes);
        var megabytes = document.Length / (1024.0 * 1024.0);
        output.WriteLine($"generated document: {scenes} scenes, {megabytes:F1} MB");

        var bare = Measure(() => Tokenise(document));
        Report(output, "bare tokenising (JsonTextReader, every token)", bare, bare, document.Length);
        Report(output, "records from text (one pass)", Measure(() => ReadRecords(document)), bare, document.Length);
        var path = Path.Combine(Path.GetTempPath(), $"tandrel-bench-{Environment.ProcessId}", "game.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, document);
        try
        {
            Report(output, "game load from a file (syntax check, then records)", Measure(() => LoadGame(path)), bare, document.Length);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    private static void Report(TextWriter output, string what, (double Ms, long Bytes) figure, (double Ms, long Bytes) bare, int size) =>
        output.WriteLine($"  {what}: {figure.Ms:F0} ms ({figure.Ms / bare.Ms:F2}x the tokenising), {figure.Bytes / (1024.0 * 1024.0):F0} MB allocated ({(double)figure.Bytes / size:F2}x the document)");

    private static (double Ms, long Bytes) Measure(Func<object?> load)
    {
        GC.KeepAlive(load());
        var times = new List<double>();
        long bytes = 0;
        for (var i = 0; i < Runs; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            GC.KeepAlive(load());
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (times[Runs / 2], bytes);
    }

    internal static object? Tokenise(byte[] document)
    {
        using var text = new StreamReader(new MemoryStream(document), Encoding.UTF8);
        using var json = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None };
        var tokens = 0;
        while (json.Read())
            tokens++;
        return tokens;
    }

    internal static object? ReadRecords(byte[] document)
    {
        using var text = new StreamReader(new MemoryStream(document), Encoding.UTF8);
        return DocumentReader.Read<Root>(text, "game.json");
    }

    internal static object? LoadGame(string path)
    {
        using var source = GameSource.Open(path);
        return source.ReadRoot();
    }
}
