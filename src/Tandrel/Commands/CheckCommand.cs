using System.CommandLine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Models.Checking;

namespace Tandrel.Commands;

/// <summary>
/// "tandrel check GAME": reads a game and reports what would break or never be reached, one line per
/// problem, or with --format json one JSON object for editors and CI. Exit code 0 without errors
/// (warnings allowed), 1 with errors, 3 when the game cannot be read.
/// </summary>
public static class CheckCommand
{
    public const int ExitClean = 0;
    public const int ExitErrors = 1;
    public const int ExitUnreadable = 3;

    public static Command Create()
    {
        var game = new Argument<string>("game")
        {
            Description = "A game.json file, a folder holding one, or a game archive (.ab).",
            HelpName = "GAME",
        };
        var format = new Option<string>("--format")
        {
            Description = "text: one line per problem and a summary; json: one JSON object with the findings.",
            HelpName = "text|json",
            DefaultValueFactory = _ => "text",
        };
        format.AcceptOnlyFromAmong("text", "json");
        var command = new Command("check", "Check a game document for broken links, unreachable scenes, unknown keys and types, templates, formulas, conditions and media.") { game, format };
        command.SetAction(parseResult =>
        {
            var output = parseResult.InvocationConfiguration.Output;
            var error = parseResult.InvocationConfiguration.Error;
            return Run(parseResult.GetValue(game) ?? "", output, error, parseResult.GetValue(format) == "json");
        });
        return command;
    }

    internal static int Run(string path, TextWriter output, TextWriter error) => Run(path, output, error, json: false);

    internal static int Run(string path, TextWriter output, TextWriter error, bool json)
    {
        Render.Structs.Game.Root root;
        string name;
        IReadOnlyList<Tandrel.Engine.Json.StrictJsonNote> leniencies;
        int leniencyCount;
        IReadOnlyList<CheckFinding> findings;
        try
        {
            using var source = GameSource.Open(path);
            root = source.ReadRoot();
            name = source.DocumentDisplayName;
            (leniencies, leniencyCount) = (source.Leniencies, source.LeniencyCount);
            findings = GameChecker.Check(root, leniencies, leniencyCount, ReadDocument(source), source.Archive);
        }
        catch (GameLoadException e)
        {
            if (json)
                output.WriteLine(new JObject { ["game"] = path, ["readable"] = false, ["message"] = e.Message }.ToString(Formatting.None));
            error.WriteLine(e.Message);
            return ExitUnreadable;
        }
        var errors = findings.Count(f => f.Severity == CheckSeverity.Error);
        var warnings = findings.Count - errors;
        var scenes = root.scenes?.Count ?? 0;
        if (json)
        {
            output.WriteLine(AsJson(name, scenes, errors, warnings, findings).ToString(Formatting.Indented));
            return errors > 0 ? ExitErrors : ExitClean;
        }
        foreach (var finding in findings)
            output.WriteLine(finding.ToString());
        output.WriteLine(findings.Count == 0
            ? $"{name}: no problems found in {scenes} {Plural(scenes, "scene")}"
            : $"{name}: {errors} {Plural(errors, "error")}, {warnings} {Plural(warnings, "warning")} in {scenes} {Plural(scenes, "scene")}");
        return errors > 0 ? ExitErrors : ExitClean;
    }

    /// <summary>
    /// The document as it stands, for the checks of what the records drop or keep as text. It was read
    /// once already; a document that cannot be read twice (a pipe) is checked through its records alone.
    /// </summary>
    private static JToken? ReadDocument(GameSource source)
    {
        try
        {
            using var stream = source.Archive.Open(source.DocumentAssetName);
            using var text = new StreamReader(stream);
            using var reader = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None, MaxDepth = null };
            return JToken.ReadFrom(reader, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The findings for editors and CI: one object, the same facts as the text lines.</summary>
    internal static JObject AsJson(string game, int scenes, int errors, int warnings, IReadOnlyList<CheckFinding> findings) => new()
    {
        ["game"] = game,
        ["readable"] = true,
        ["scenes"] = scenes,
        ["errors"] = errors,
        ["warnings"] = warnings,
        ["findings"] = new JArray(findings.Select(f => new JObject
        {
            ["severity"] = f.Severity == CheckSeverity.Error ? "error" : "warning",
            ["subject"] = f.Subject,
            ["uuid"] = f.Uuid,
            ["name"] = f.Name,
            ["path"] = f.Path,
            ["message"] = f.Message,
            ["line"] = f.ToString(),
        })),
    };

    private static string Plural(int count, string word) => count == 1 ? word : word + "s";
}
