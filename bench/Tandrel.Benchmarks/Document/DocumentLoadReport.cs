/*
 * Times several ways of loading one generated document and prints each beside the plain tokenising
 * of the same bytes. Run makes the document, reports how much memory the finished records hold,
 * then passes each load as a delegate to Measure and the resulting Figure to Report. The bare
 * tokenising has to be measured first, because later lines are printed as multiples of its median.
 * The loads share only the document's bytes, except the last, which reads them back from a
 * temporary file.
 */
using System.Diagnostics;
using System.Text;
using Newtonsoft.Json;
using Render.Models;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Json;

namespace Tandrel.Benchmarks.Document;

/// <summary>
/// `dotnet run -c Release --project bench/Tandrel.Benchmarks -- document`: the load of a 10,000-scene
/// document against the bare tokenising of the same bytes, medians (and the best) of several runs, with
/// the bytes each allocates and the collections it causes. The player runs without concurrent
/// collection; run with DOTNET_gcConcurrent=0 to measure under its settings.
/// </summary>
public static class DocumentLoadReport
{
    private const int Runs = 11;

    public static void Run(TextWriter output, int scenes = 10_000)
    {
        var document = GeneratedDocument.Create(scenes);
        output.WriteLine($"generated document: {scenes} scenes, {document.Length / (1024.0 * 1024.0):F1} MB; concurrent collection {(IsConcurrentCollection() ? "on" : "off")}");

        // The document is alive at both readings, so it cancels out and the difference is what the
        // records hold.
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        var kept = ReadRecords(document);
        output.WriteLine($"  the records read keep {(GC.GetTotalMemory(forceFullCollection: true) - baseline) / (1024.0 * 1024.0):F0} MB alive");
        // Keeps the records reachable until the second reading is taken; clearing the variable
        // then lets them go before the timings start.
        GC.KeepAlive(kept);
        kept = null;

        var bare = Measure(() => Tokenise(document));
        Report(output, "bare tokenising (JsonTextReader, every token)", bare, bare, document.Length);
        Report(output, "syntax check alone (strict reader, no tokens)", Measure(() => Check(document)), bare, document.Length);
        Report(output, "records from text (one pass)", Measure(() => ReadRecords(document)), bare, document.Length);
        // The process id in the name keeps two reports running at once out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), $"tandrel-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "game.json");
            File.WriteAllBytes(path, document);
            Report(output, "game load from a file (syntax check, then records)", Measure(() => LoadGame(path)), bare, document.Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// On unless one of the two settings says off: an absent setting counts as on, and the variable
    /// turns it off only when it is exactly "0".
    /// </summary>
    private static bool IsConcurrentCollection() =>
        Environment.GetEnvironmentVariable("DOTNET_gcConcurrent") is not "0"
        && AppContext.GetData("System.GC.Concurrent") is not (false or "false");

    private static void Report(TextWriter output, string what, Figure figure, Figure bare, int size) =>
        output.WriteLine($"  {what}: {figure.Ms:F0} ms, best {figure.BestMs:F0} ms ({figure.Ms / bare.Ms:F2}x the tokenising), "
            + $"{figure.Bytes / (1024.0 * 1024.0):F0} MB allocated ({(double)figure.Bytes / size:F2}x the document), "
            + $"collections {figure.Collections}");

    private static Figure Measure(Func<object?> load)
    {
        // An unmeasured first call takes the cost of compiling the code and filling static state
        // out of the timings.
        GC.KeepAlive(load());
        var times = new List<double>();
        long bytes = 0;
        var collections = "";
        for (var i = 0; i < Runs; i++)
        {
            // The second collection takes what the finalizers have just released, so one run's
            // garbage is not collected on the next run's time.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // Counts this thread's allocations only; work a load gave to another thread would not
            // show.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var counts = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var watch = Stopwatch.StartNew();
            GC.KeepAlive(load());
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Bytes and collections are overwritten on each pass, so the figures kept are the last
            // run's. A gen 2 collection also raises the gen 0 and gen 1 counts.
            collections = $"{GC.CollectionCount(0) - counts.Item1}/{GC.CollectionCount(1) - counts.Item2}/{GC.CollectionCount(2) - counts.Item3} (gen 0/1/2)";
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 11 sorted times, index 5 has five on either side; an even run count would give the
        // upper of the two middle times.
        return new Figure(times[Runs / 2], times[0], bytes, collections);
    }

    private static object? Tokenise(byte[] document)
    {
        using var text = new StreamReader(new MemoryStream(document), Encoding.UTF8);
        // Strings that look like dates stay strings, so no date parsing is timed.
        using var json = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None };
        var tokens = 0;
        while (json.Read())
            tokens++;
        return tokens;
    }

    private static object? Check(byte[] document)
    {
        using var text = new StreamReader(new MemoryStream(document), Encoding.UTF8);
        var checker = new StrictJsonTextReader(text, StrictJsonOptions.GameDocument);
        checker.CheckToEnd();
        return checker;
    }

    private static object? ReadRecords(byte[] document)
    {
        using var text = new StreamReader(new MemoryStream(document), Encoding.UTF8);
        return DocumentReader.Read<Root>(text, "game.json");
    }

    private static object? LoadGame(string path)
    {
        using var source = GameSource.Open(path);
        return source.ReadRoot();
    }

    private sealed record Figure(double Ms, double BestMs, long Bytes, string Collections);
}
