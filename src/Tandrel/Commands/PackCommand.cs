/*
 * Checks a game folder and then writes it to an archive. Run goes through its tests in order: the
 * folder exists, game.json is at its root, the document can be read, and only then is GamePacker
 * called. A failed step writes one line to the error writer and returns a non-zero exit code at
 * once, so packing never starts on a folder that failed a test.
 */
using System.CommandLine;
using Render.Models;
using Tandrel.Engine.Assets;

namespace Tandrel.Commands;

/// <summary>
/// `tandrel pack DIR OUT.ab`: turns a game folder (game.json at its root) into a game archive. The
/// document is read first, so an archive of a game that cannot start is never made.
/// </summary>
public static class PackCommand
{
    public static Command Create()
    {
        var folder = new Argument<string>("dir") { HelpName = "DIR", Description = "The game folder: game.json at its root, its media beside it" };
        var archive = new Argument<string>("out") { HelpName = "OUT.ab", Description = "The game archive to write (.ab)" };
        var command = new Command("pack", "Pack a game folder into a game archive (.ab).") { folder, archive };
        command.SetAction(parseResult => Run(
            parseResult.GetValue(folder) ?? "", parseResult.GetValue(archive) ?? "",
            parseResult.InvocationConfiguration.Output, parseResult.InvocationConfiguration.Error));
        return command;
    }

    internal static int Run(string folder, string archivePath, TextWriter output, TextWriter error)
    {
        // An empty path ends here too, because Directory.Exists is false for it.
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"{folder}: no such folder (pack takes a game folder with game.json at its root)");
            return ExitCodes.GameUnavailable;
        }
        if (!File.Exists(Path.Combine(folder, "game.json")))
        {
            error.WriteLine($"{folder} holds no game.json at its root");
            return ExitCodes.GameUnavailable;
        }
        try
        {
            // A trial read, made only for the exception it may throw. The source is disposed when
            // this block ends, before packing starts.
            using var source = GameSource.Open(folder);
            source.ReadRoot();
        }
        catch (GameLoadException e)
        {
            error.WriteLine("The game cannot be packed: " + e.Message);
            return ExitCodes.GameUnavailable;
        }
        GamePacker.Result result;
        try
        {
            // I/O and access errors become a message and an exit code; other exceptions go on to
            // the caller.
            result = GamePacker.Pack(folder, archivePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write {archivePath}: {e.Message}");
            return ExitCodes.Usage;
        }
        // Skipped items are named on the error writer but do not change the exit code, which stays
        // Ok.
        foreach (var skipped in result.Skipped)
            error.WriteLine("left out: " + skipped);
        output.WriteLine($"{archivePath}: {result.Entries.Count} {(result.Entries.Count == 1 ? "file" : "files")} packed");
        return ExitCodes.Ok;
    }
}
