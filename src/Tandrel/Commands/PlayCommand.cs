/*
 * Defines the argument and options of `play` and, when it runs, gathers their values into one
 * PlayOptions for PlayHost, whose Run result becomes the exit code. Three option groups come from
 * helper classes; each object returned by AddTo is kept, because its values can be read only
 * through the option instances it holds. The checks run during parsing, before a host is made.
 */
using System.CommandLine;
using Tandrel.Host;

namespace Tandrel.Commands;

/// <summary>`tandrel play [GAME]`: plays a game in a window, or headless on the simulated clock.</summary>
public static class PlayCommand
{
    public static Command Create()
    {
        var game = new Argument<string?>("game")
        {
            Description = "A game.json file, a folder holding one, or a game archive (.ab). Default: the built-in demo.",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "GAME",
        };
        var lang = new Option<string?>("--lang") { Description = "Store this language (a code such as en) before the game starts.", HelpName = "CODE" };
        var scene = new Option<string?>("--scene") { Description = "Start at the scene with this uuid (after the database is installed) instead of the first one.", HelpName = "UUID" };
        var sets = new Option<string[]>("--set")
        {
            Description = "Write a database value before the first scene, e.g. --set hero.hp=150 (checked against the game's schema; repeatable). The value is JSON; other text counts as a string.",
            HelpName = "PATH=VALUE",
            DefaultValueFactory = _ => Array.Empty<string>(),
        };

        // ParseErrorWording matches this wording with its UnknownOption pattern and adds a
        // suggestion, so the message and the pattern have to change together.
        game.Validators.Add(r =>
        {
            // Without this an unknown option would be taken for the game's path.
            if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith('-'))
                r.AddError($"Unknown option '{r.Tokens[0].Value}'.");
        });

        // Assignments are checked during parsing by EvalCommand's method, so a malformed one is
        // reported before the game starts.
        sets.Validators.Add(r => EvalCommand.CheckAssignments(r, "--set", "PATH=VALUE"));
        // Blank text counts as no uuid. When the value cannot be converted TryGet is false and
        // nothing is added here.
        scene.Validators.Add(r =>
        {
            if (OptionValues.TryGet<string?>(r, out var value) && string.IsNullOrWhiteSpace(value))
                r.AddError("--scene needs the uuid of a scene.");
        });
        lang.Validators.Add(r =>
        {
            if (OptionValues.TryGet<string?>(r, out var value) && string.IsNullOrWhiteSpace(value))
                r.AddError("--lang needs a language code such as en.");
        });

        var command = new Command("play", "Play a game.") { game };
        // The order in which options are added from here on is their order in the help, which is
        // why AddLater stands between --lang and --scene.
        var run = RunOptions.AddTo(command, "Stop at the end of the story, when the game exits, or after 5 simulated seconds with nothing scheduled and no scene change.");
        command.Options.Add(lang);
        run.AddLater(command);
        command.Options.Add(scene);
        command.Options.Add(sets);
        var reports = PlayReportOptions.AddTo(command);
        var comforts = PlayComfortOptions.AddTo(command);
        command.SetAction(parsed =>
        {
            // StoreEnv is not set and stays null, which marks the run as one game and not a store
            // run.
            var options = run.Read(parsed) with
            {
                Game = parsed.GetValue(game),
                Lang = parsed.GetValue(lang),
                Scene = parsed.GetValue(scene),
                Sets = parsed.GetValue(sets) ?? Array.Empty<string>(),
            };
            // Each Apply returns a copy with only its own group's properties changed, so the two
            // can be nested in either order.
            return new PlayHost(comforts.Apply(parsed, reports.Apply(parsed, options)), parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error).Run();
        });
        return command;
    }
}
