/*
 * Turns a game into a story map and delivers it as DOT text or as a picture drawn from that same
 * text. Run settles the format first, then loads the game, reads the optional coverage, builds the
 * DOT, draws if needed and writes last. Each step that fails prints its message to the error
 * writer and returns an exit code at once, so nothing is written to the output before the whole
 * result exists in memory.
 */
using System.CommandLine;
using System.Text;
using Render.Models;
using Render.Models.Mapping;
using Tandrel.Engine.Storage;
using Tandrel.Host;

namespace Tandrel.Commands;

/// <summary>
/// `tandrel graph GAME [-o FILE] [--format dot|svg|png] [--coverage FILE]`: the story map of a game.
/// DOT is written by the player itself; SVG and PNG go through Graphviz's `dot` program. Exit 0 when
/// written, 2 when the command line does not parse or the output or coverage file cannot be used,
/// 3 when the game cannot be read or Graphviz cannot draw.
/// </summary>
public static class GraphCommand
{
    /// <summary>
    /// Also the list of values the --format option accepts, so a format added here can be typed at
    /// once and needs handling in Run and FormatOf.
    /// </summary>
    public static readonly string[] Formats = { "dot", "svg", "png" };

    public static Command Create()
    {
        var game = new Argument<string>("game") { Description = "A game.json file, a folder holding one, or a game archive (.ab).", HelpName = "GAME" };
        var output = new Option<string?>("--output", "-o") { Description = "Write the map to FILE instead of standard output.", HelpName = "FILE" };
        var format = new Option<string?>("--format")
        {
            Description = "dot (the default, or as FILE's extension says), svg or png (these two need Graphviz).",
            HelpName = "dot|svg|png",
        };
        // Any other value is a parse error, so the action does not run; leaving the option out
        // still gives Run a null format.
        format.AcceptOnlyFromAmong(Formats);
        var coverage = new Option<string?>("--coverage") { Description = "Shade the scenes that no run recorded in FILE (written by 'tandrel play --coverage') reached.", HelpName = "FILE" };
        var command = new Command("graph", "Draw the story map of a game: scenes by folder, advancing, jumps and branches, plugins apart, unreachable scenes marked.")
        {
            game, output, format, coverage,
        };
        command.SetAction(parsed => Run(
            parsed.GetValue(game) ?? "",
            parsed.GetValue(output),
            parsed.GetValue(format),
            parsed.GetValue(coverage),
            parsed.InvocationConfiguration.Output,
            parsed.InvocationConfiguration.Error));
        return command;
    }

    /// <param name="dotProgram">The Graphviz program that draws SVG and PNG.</param>
    internal static int Run(string path, string? outputPath, string? format, string? coveragePath, TextWriter output, TextWriter error, string dotProgram = Graphviz.DefaultProgram)
    {
        // An explicit format wins over the extension: map.svg with --format png holds PNG data.
        // Without either the result is dot, so the check below only meets a PNG that was asked for
        // by name.
        format ??= FormatOf(outputPath);
        // PNG is binary and the standard output here is a text writer, which would corrupt it.
        // Checked before the game is loaded, so the mistake is reported at once.
        if (format == "png" && outputPath == null)
        {
            error.WriteLine("--format png needs an output file: -o FILE.");
            return ExitCodes.Usage;
        }
        Render.Structs.Game.Root root;
        try
        {
            using var source = GameSource.Open(path);
            root = source.ReadRoot();
        }
        catch (GameLoadException e)
        {
            error.WriteLine("The game cannot be loaded: " + e.Message);
            return ExitCodes.GameUnavailable;
        }
        // Null means no coverage was asked for, which differs from a coverage file that lists no
        // reached scenes.
        IReadOnlyCollection<string>? reached = null;
        if (coveragePath != null)
        {
            if (!File.Exists(coveragePath))
            {
                error.WriteLine($"There is no coverage file {coveragePath}: 'tandrel play --coverage {coveragePath}' writes one.");
                return ExitCodes.Usage;
            }
            try
            {
                // Read after the game because the game's uuid goes in with the path; a file that
                // cannot be used counts as a usage error, not as a game failure.
                reached = CoverageFile.Read(coveragePath, root.app.uuid).Scenes;
            }
            catch (CoverageException e)
            {
                error.WriteLine(e.Message);
                return ExitCodes.Usage;
            }
        }

        var dot = StoryMapDot.Write(StoryMap.Build(root), reached);
        byte[]? picture = null;
        // DOT skips the drawing program, so that format works on a machine without Graphviz. The
        // picture stays null then, and the steps below take null to mean "write the DOT text".
        if (format != "dot")
        {
            try
            {
                picture = Graphviz.Render(dot, format, dotProgram);
            }
            catch (GraphvizException e)
            {
                error.WriteLine(e.Message);
                return ExitCodes.GameUnavailable;
            }
        }
        if (outputPath == null)
        {
            // Only DOT or SVG gets here, as PNG without a file was turned away above; SVG is text,
            // so its bytes can be decoded for the writer.
            output.Write(picture == null ? dot : Encoding.UTF8.GetString(picture));
            return ExitCodes.Ok;
        }
        try
        {
            // Inside the try so that an I/O or access failure from the folder check is reported
            // like one from the write itself.
            OutputFolder.Require(outputPath);
            AtomicFile.WriteAllBytes(outputPath, picture ?? Encoding.UTF8.GetBytes(dot));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write the map to {outputPath}: {StorageException.ReasonOf(e)}.");
            return ExitCodes.Usage;
        }
        return ExitCodes.Ok;
    }

    /// <summary>The format an output file's extension names (".svg", ".png"), else DOT.</summary>
    private static string FormatOf(string? outputPath) => Path.GetExtension(outputPath ?? "").ToLowerInvariant() switch
    {
        ".svg" => "svg",
        ".png" => "png",
        _ => "dot",
    };
}
