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
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible, on the simulated clock." };
        var fps = new Option<int>("--fps") { Description = "Frames per simulated second.", HelpName = "N", DefaultValueFactory = _ => 30 };
        var frames = new Option<long?>("--frames") { Description = "Stop after this many frames.", HelpName = "N" };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many simulated seconds.", HelpName = "S" };
        var untilIdle = new Option<bool>("--until-idle") { Description = "Stop at the end of the story, when the game exits, or after 5 simulated seconds with nothing scheduled and no scene change." };
        var input = new Option<string?>("--input") { Description = "Play the input script in FILE (one event per line, times in simulated seconds).", HelpName = "FILE" };
        var state = new Option<string?>("--state") { Description = "Write the final state as one JSON object to FILE, or to standard output with '-'.", HelpName = "FILE|-" };
        var lang = new Option<string?>("--lang") { Description = "Store this language (a code such as en) before the game starts.", HelpName = "CODE" };
        var trace = new Option<string?>("--trace") { Description = "Write the trace as JSON Lines to FILE, or to standard output with '-'.", HelpName = "FILE|-" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The folder for saves and settings (else TANDREL_DATA_DIR, else the user's data folder).", HelpName = "DIR" };
        var debug = new Option<bool>("--debug") { Description = "Print debug log lines to standard error." };
        var mute = new Option<bool>("--mute") { Description = "Play without sound." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to FILE.", HelpName = "FILE" };
        var scene = new Option<string?>("--scene") { Description = "Start at the scene with this uuid (after the database is installed) instead of the first one.", HelpName = "UUID" };
        var sets = new Option<string[]>("--set")
        {
            Description = "Write a database value before the first scene, e.g. --set hero.hp=150 (checked against the game's schema; repeatable). The value is JSON; other text counts as a string.",
            HelpName = "PATH=VALUE",
            DefaultValueFactory = _ => Array.Empty<string>(),
        };

        game.Validators.Add(r =>
        {
            // Without this an unknown option would be taken for the game's path.
            if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith('-'))
                r.AddError($"Unknown option '{r.Tokens[0].Value}'.");
        });
        fps.Validators.Add(r =>
        {
            if (OptionValues.TryGet<int>(r, out var value) && value is < 1 or > 1000)
                r.AddError("--fps must be between 1 and 1000.");
        });
        frames.Validators.Add(r =>
        {
            if (OptionValues.TryGet<long?>(r, out var value) && value is < 0)
                r.AddError("--frames must not be negative.");
        });
        seconds.Validators.Add(r =>
        {
            if (OptionValues.TryGet<double?>(r, out var value) && value is { } s && (s < 0 || double.IsNaN(s) || double.IsInfinity(s)))
                r.AddError("--seconds must be a non-negative number.");
        });

        sets.Validators.Add(r => EvalCommand.CheckAssignments(r, "--set", "PATH=VALUE"));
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

        var command = new Command("play", "Play a game.") { game, headless, fps, frames, seconds, untilIdle, input, trace, state, dataDir, lang, debug, screenshot, mute, scene, sets };
        var reports = PlayReportOptions.AddTo(command);
        var comforts = PlayComfortOptions.AddTo(command);
        command.Validators.Add(r =>
        {
            var limits = (r.GetResult(frames) != null ? 1 : 0) + (r.GetResult(seconds) != null ? 1 : 0) + (r.GetResult(untilIdle) != null ? 1 : 0);
            if (limits > 1)
                r.AddError("Give one of --frames, --seconds and --until-idle.");
        });
        command.SetAction(parsed =>
        {
            var options = new PlayOptions
            {
                Game = parsed.GetValue(game),
                Headless = parsed.GetValue(headless),
                Fps = parsed.GetValue(fps),
                Frames = parsed.GetValue(frames),
                Seconds = parsed.GetValue(seconds),
                UntilIdle = parsed.GetValue(untilIdle),
                Input = parsed.GetValue(input),
                Trace = parsed.GetValue(trace),
                State = parsed.GetValue(state),
                DataDir = parsed.GetValue(dataDir),
                Lang = parsed.GetValue(lang),
                Debug = parsed.GetValue(debug),
                Screenshot = parsed.GetValue(screenshot),
                Mute = parsed.GetValue(mute),
                Scene = parsed.GetValue(scene),
                Sets = parsed.GetValue(sets) ?? Array.Empty<string>(),
            };
            return new PlayHost(comforts.Apply(parsed, reports.Apply(parsed, options)), parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error).Run();
        });
        return command;
    }
}
