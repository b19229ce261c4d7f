/*
 * Times TypeString.Stringlize on three fixed templates that share one props dictionary and one
 * small game document. Setup points the static data folder and databases at a temporary folder,
 * builds the game and installs the document's tables; Cleanup takes that process-wide state down
 * again. Each benchmark returns its expanded string, so the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Storage;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Benchmarks.Templates;

/// <summary>
/// Template expansion as every visible text goes through it on every render: a dialogue line with a
/// parameter and a database value, a formula over a database value, and a template function call.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StringlizeBenchmarks
{
    /// <summary>
    /// The default row is where hero.hp gets its 42; changing it can flip the branch the formula
    /// benchmark takes.
    /// </summary>
    private const string Document = """
        {
          "app": { "uuid": "bench", "default_lang": "en", "meta": { "languages": ["en", "th", "de"] } },
          "db": {
            "hero": {
              "items": { "properties": { "hp": { "type": "integer" }, "name": { "type": "string" } } },
              "default": [ { "id": 1, "hp": 42, "name": "Ann" } ]
            }
          }
        }
        """;

    private readonly Dictionary<string, JToken> _props = new() { ["name"] = "Ann", ["place"] = "the harbour" };
    private string _folder = "";
    private Game? _game;

    [GlobalSetup]
    public void Setup()
    {
        // A fresh GUID keeps runs from sharing stored data.
        _folder = Path.Combine(Path.GetTempPath(), "tandrel-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(_folder);
        LocalDb.ResetSingleton();
        var root = DocumentReader.Read<Root>(JToken.Parse(Document));
        _game = new Game(root);
        LocalDb.Init("bench");
        GameDb.Install(root.db, init: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Destroy();
        GameDb.Destroy();
        LocalDb.ResetSingleton();
        DataFolder.Use(null);
        // Directory.Delete throws on a missing folder, and Setup does not create this one itself.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// As the baseline, this is the divisor for the other benchmarks' ratios.
    /// </summary>
    [Benchmark(Baseline = true)]
    public string DialogueWithTwoPlaceholders() => TypeString.Stringlize("$${name} has ${hero.hp} HP left.", _props);

    /// <summary>
    /// With hp at 42 the condition reads 42&gt;40, so the "strong" branch applies.
    /// </summary>
    [Benchmark]
    public string FormulaWithAPlaceholder() => TypeString.Stringlize("=IF(${hero.hp}>40,\"strong\",\"weak\")", _props);

    [Benchmark]
    public string FunctionCall() => TypeString.Stringlize("/languageGetCode(2)", _props);
}
