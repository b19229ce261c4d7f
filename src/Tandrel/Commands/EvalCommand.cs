using System.CommandLine;
using System.CommandLine.Parsing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Storage;
using Tandrel.Host;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Commands;

/// <summary>
/// `tandrel eval [--game GAME] [--param NAME=JSON]... [--set PATH=VALUE]... TEXT`: expands a text
/// template as the player would and prints the result, so authors can try their templates. With a
/// game its database is installed first; each --set is written through the database's own rules.
/// Nothing is ever written to disk: without --data-dir the run starts from an empty store.
/// </summary>
public static class EvalCommand
{
    public static Command Create()
    {
        var text = new Argument<string>("text")
        {
            HelpName = "TEXT",
            Description = "The template, e.g. '$Hello ${name}', '=${hero.hp}*2' or '/languageGetCode(1)'. Quote it for the shell.",
        };
        var game = new Option<string?>("--game")
        {
            Description = "A game.json file, a folder holding one, or a game archive (.ab) whose database the template reads.",
            HelpName = "GAME",
        };
        var parameters = new Option<string[]>("--param")
        {
            Description = "A parameter the template can read as ${NAME}. The value is JSON (5, true, [\"a\",\"b\"]); text that is not JSON counts as a string.",
            HelpName = "NAME=JSON",
            DefaultValueFactory = _ => Array.Empty<string>(),
        };
        var sets = new Option<string[]>("--set")
        {
            Description = "Write a database value before expanding, e.g. --set hero.hp=150 (checked against the game's schema). The value is read like --param.",
            HelpName = "PATH=VALUE",
            DefaultValueFactory = _ => Array.Empty<string>(),
        };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Read saves and settings from this folder (read only). Default: an empty store.",
            HelpName = "DIR",
        };
        var debug = new Option<bool>("--debug") { Description = "Print debug log lines to standard error." };

        text.Validators.Add(r =>
        {
            // Without this an unknown option would be taken for the text.
            if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                r.AddError($"Unknown option '{r.Tokens[0].Value}'.");
        });
        parameters.Validators.Add(r => CheckAssignments(r, "--param", "NAME=JSON"));
        sets.Validators.Add(r => CheckAssignments(r, "--set", "PATH=VALUE"));

        var command = new Command("eval", "Expand a text template against a game's database and print the result.")
        {
            text, game, parameters, sets, dataDir, debug,
        };
        command.SetAction(parsed => Run(
            parsed.GetValue(text) ?? "",
            parsed.GetValue(game),
            parsed.GetValue(parameters) ?? Array.Empty<string>(),
            parsed.GetValue(sets) ?? Array.Empty<string>(),
            parsed.GetValue(dataDir),
            parsed.GetValue(debug),
            parsed.InvocationConfiguration.Output,
            parsed.InvocationConfiguration.Error));
        return command;
    }

    internal static int Run(string text, string? gamePath, string[] parameters, string[] sets, string? dataDir, bool debug, TextWriter output, TextWriter error)
    {
        var emptyStore = string.IsNullOrWhiteSpace(dataDir)
            ? Path.Combine(Path.GetTempPath(), "tandrel-eval-" + Guid.NewGuid().ToString("N"))
            : null;
        var sink = new ConsoleLogSink(error, debug, colour: false);
        Game? game = null;
        try
        {
            var root = new Root();
            if (gamePath != null)
            {
                try
                {
                    using var source = GameSource.Open(gamePath);
                    root = source.ReadRoot();
                }
                catch (GameLoadException e)
                {
                    error.WriteLine(e.Message);
                    return ExitCodes.GameUnavailable;
                }
            }
            // Eval only reads: a folder that does not exist is an empty store, and nothing creates it.
            DataFolder.Use(emptyStore ?? dataDir, readOnly: true);
            try
            {
                DataFolder.Prepare();
            }
            catch (StorageException e)
            {
                error.WriteLine(e.Message);
                return ExitCodes.GameUnavailable;
            }
            LocalDb.ResetSingleton();
            Log.AddSink(sink);

            game = new Game(root);
            LocalDb.Init(root.app.uuid ?? "");
            GameDb.Destroy();
            GameDb.Install(root.db, init: true);
            GameDb.InstallCg(root.cg);
            UseStartingSettings(root);

            foreach (var assignment in sets)
            {
                var (path, value) = Split(assignment);
                if (GameDb.Set(path, value) == null)
                    error.WriteLine($"--set {path}: nothing was stored (the row does not exist, or the field has no declared type).");
            }
            var values = new Dictionary<string, JToken>(StringComparer.Ordinal);
            foreach (var assignment in parameters)
            {
                var (name, value) = Split(assignment);
                values[name] = value;
            }
            output.WriteLine(TypeString.Stringlize(text, values, needTranslate: false, arrayFlagAndEscape: false));
            return ExitCodes.Ok;
        }
        finally
        {
            Log.RemoveSink(sink);
            game?.Destroy();
            GameDb.Destroy();
            I18n.Destroy();
            LocalDb.ResetSingleton();
            DataFolder.Use(null);
            if (emptyStore != null && Directory.Exists(emptyStore))
                Directory.Delete(emptyStore, recursive: true);
        }
    }

    /// <summary>
    /// The settings row as the game has it once started: a store without one gets it from the game's
    /// language and the defaults (volumes, autoplay, resolution); a stored row keeps its values.
    /// </summary>
    private static void UseStartingSettings(Root root)
    {
        var language = GameDb.GetLanguage();
        if (string.IsNullOrEmpty(language))
        {
            language = root.app.default_lang ?? "";
            GameDb.SetLanguage(language, "");
        }
        I18n.SetLocale(language);
        I18n.SetConfig(root.app.meta.t);
    }

    /// <summary>NAME=VALUE with the value read as JSON; text that is not JSON is a string.</summary>
    internal static (string Name, JToken Value) Split(string assignment)
    {
        var at = assignment.IndexOf('=');
        var name = assignment[..at].Trim();
        var text = assignment[(at + 1)..];
        try
        {
            // A quoted text stays the text it is, also when it looks like a date.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var value = JToken.ReadFrom(reader);
            if (reader.Read())
                return (name, new JValue(text));
            return (name, value);
        }
        catch (JsonException)
        {
            return (name, new JValue(text));
        }
    }

    internal static void CheckAssignments(OptionResult result, string option, string form)
    {
        foreach (var token in result.Tokens)
        {
            var at = token.Value.IndexOf('=');
            if (at <= 0 || token.Value[..at].Trim().Length == 0)
                result.AddError($"{option} '{token.Value}' is not of the form {form}.");
        }
    }
}
