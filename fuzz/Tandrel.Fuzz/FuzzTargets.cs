/*
 * Turns raw fuzz bytes into calls on six parsers, and tells a proper refusal from a failure by the
 * exception type each target names. The list pairs a command-line name with a private method that
 * shapes the bytes into what its parser takes: a reader, a file on disk or a string. Those methods
 * return nothing, so a run is judged only by what escapes them. The ones that need files work in
 * the scratch folder.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Assets;
using Tandrel.Host.Scripting;

namespace Tandrel.Fuzz;

/// <summary>The parsers that read what a player or an author hands the player.</summary>
public static class FuzzTargets
{
    /// <summary>
    /// The template and sysfile targets accept no exception as a refusal, so whatever leaves them
    /// counts as a failure.
    /// </summary>
    public static readonly IReadOnlyList<FuzzTarget> All = new[]
    {
        new FuzzTarget("document", "a game document (game.json)", ReadDocument, e => e is DocumentReadException),
        new FuzzTarget("archive", "a game archive (.ab)", ReadArchive, e => e is GameLoadException),
        new FuzzTarget("formula", "a formula", EvaluateFormula, e => e is Render.Formulan.FormulanException),
        new FuzzTarget("template", "a text template", ExpandTemplate, _ => false),
        new FuzzTarget("script", "an input script", ParseScript, e => e is InputScriptException),
        new FuzzTarget("sysfile", "a saved system file", ReadSysFile, _ => false),
    };

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static void ReadDocument(byte[] input)
    {
        // A byte order mark overrides UTF-8 here, so UTF-16 input reaches the reader as well.
        using var text = new StreamReader(new MemoryStream(input), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        DocumentReader.Read<Root>(text, "game.json");
    }

    private static void ReadArchive(byte[] input)
    {
        var path = Path.Combine(Scratch.Folder, "game.ab");
        // One path serves every input: each write replaces the previous archive.
        File.WriteAllBytes(path, input);
        using var source = GameSource.Open(path);
        // Every entry is read, so damaged entries of any name are exercised, not only the document.
        foreach (var name in source.Archive.List())
        {
            // Caught per entry, so one damaged entry does not keep the later ones from being read.
            try
            {
                source.Archive.ReadBytes(name);
            }
            catch (InvalidDataException)
            {
            }
        }
        source.ReadRoot();
    }

    /// <summary>
    /// Invalid UTF-8 turns into replacement characters instead of throwing, so any byte sequence
    /// reaches the engine.
    /// </summary>
    private static void EvaluateFormula(byte[] input) => TypeString.Engine.Evaluate(Encoding.UTF8.GetString(input));

    private static void ExpandTemplate(byte[] input)
    {
        var parameters = new Dictionary<string, JToken>(StringComparer.Ordinal)
        {
            ["name"] = "Ada",
            ["hp"] = 42,
            ["list"] = new JArray("a", "b", "c"),
        };
        TypeString.Stringlize(Encoding.UTF8.GetString(input), parameters, false, false);
    }

    private static void ParseScript(byte[] input) => InputScript.Parse(Encoding.UTF8.GetString(input), "fuzz.txt");

    /// <summary>What the player wrote it must read back: the file is read, saved, read and saved again.</summary>
    private static void ReadSysFile(byte[] input)
    {
        var folder = Scratch.Fresh();
        var first = new LocalDb(folder);
        first.InitBase("fuzz");
        File.WriteAllBytes(first.PathOf("sys"), input);
        first.Update("sys", first.Select("sys") ?? throw new InvalidOperationException("no document was returned"));
        // Counted after the first save, because arbitrary input may itself be set aside. If that
        // leaves 1 such file, the second pass must still find 1; 2 means the saved file was
        // rejected.
        var keptAside = Directory.GetFiles(folder, "*.damaged*").Length;
        var second = new LocalDb(folder);
        second.InitBase("fuzz");
        second.Update("sys", second.Select("sys") ?? throw new InvalidOperationException("no document was returned on the second read"));
        if (Directory.GetFiles(folder, "*.damaged*").Length != keptAside)
            throw new InvalidOperationException("a file the player wrote did not read back");
    }
}
