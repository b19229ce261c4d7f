using System.Text;
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Tandrel.Benchmarks.Document;

/// <summary>
/// Loading a long game's document into records against a bare parse into a JSON tree of the same
/// bytes. Goal: the records take at most 1.3 times the bare parse.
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
    public JToken BareJTokenParse() => JToken.Parse(Encoding.UTF8.GetString(_document));

    [Benchmark]
    public Root LoadIntoRoot()
    {
        using var text = new StreamReader(new MemoryStream(_document), Encoding.UTF8);
        return DocumentReader.Read<Root>(text, "game.json");
    }
}
