using System.CommandLine;
using Render.Models;
using Render.Models.Checking;

namespace Tandrel.Commands;

/// <summary>
/// "tandrel check GAME": reads a game and reports what would break or never be reached, one line per
/// problem. Exit code 0 without errors (warnings allowed), 1 with errors, 3 when the game cannot be read.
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
            Description = "A game.json file, a folder holding one, or a game archive (.ab)",
            HelpName = "GAME",
        };
        var command = new Command("check", "Check a game document for broken links, unreachable scenes and unknown types") { game };
        command.SetAction(parseResult =>
        {
            var output = parseResult.InvocationConfiguration.Output;
            var error = parseResult.InvocationConfiguration.Error;
            return Run(parseResult.GetValue(game) ?? "", output, error);
        });
        return command;
    }

    internal static int Run(string path, TextWriter output, TextWriter error)
    {
        Render.Structs.Game.Root root;
        string name;
        IReadOnlyList<Tandrel.Engine.Json.StrictJsonNote> leniencies;
        int leniencyCount;
        try
        {
            using var source = GameSource.Open(path);
            root = source.ReadRoot();
            name = source.DocumentDisplayName;
            (leniencies, leniencyCount) = (source.Leniencies, source.LeniencyCount);
        }
        catch (GameLoadException e)
        {
            error.WriteLine(e.Message);
            return ExitUnreadable;
        }
        var findings = GameChecker.Check(root, leniencies, leniencyCount);
        foreach (var finding in findings)
            output.WriteLine(finding.ToString());
        var errors = findings.Count(f => f.Severity == CheckSeverity.Error);
        var warnings = findings.Count - errors;
        var scenes = root.scenes?.Count ?? 0;
        output.WriteLine(findings.Count == 0
            ? $"{name}: no problems found in {scenes} {Plural(scenes, "scene")}"
            : $"{name}: {errors} {Plural(errors, "error")}, {warnings} {Plural(warnings, "warning")} in {scenes} {Plural(scenes, "scene")}");
        return errors > 0 ? ExitErrors : ExitClean;
    }

    private static string Plural(int count, string word) => count == 1 ? word : word + "s";
}
