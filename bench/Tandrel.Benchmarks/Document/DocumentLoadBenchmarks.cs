using System.Text;
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Tandrel.Benchmarks.Document;

/// <summary>
/// Loading a long game's document into records against the bare tokenising of the same bytes (the
/// JSON reader reading every token). Goal: at most 4 times the tokenising's time, allocating at most
/// 5 times the document's size. `-- document` prints the same figures in one short run.
/// </summary>
[MemoryDiagnoser]
public class DocumentLoadBenchmarks
{
    private byte[] _document = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        _document = GeneratedDocument.Create(sceneCount: 10_000);
        Console.WriteLine($"// generated document: {_document.Length / 1024.0 / 1024.0:F1} MB");
    }

    [Benchmark(Baseline = true)]
    public int BareTokenising()
    {
        using var text = new StreamReader(new MemoryStream(_document), Encoding.UTF8);
        using var json = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None };
        var tokens = 0;
        while (json.Read())
            tokens++;
        return tokens;
    }

    [Benchmark]
    public JToken ParseIntoJsonTree() => JToken.Parse(Encoding.UTF8.GetString(_document));

    [Benchmark]
    public Root LoadIntoRoot()
    {
        using var text = new StreamReader(new MemoryStream(_document), Encoding.UTF8);
        return DocumentReader.Read<Root>(text, "game.json");
    }
}
