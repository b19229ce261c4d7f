/*
 * Holds the option instances that the run commands have in common and turns their parsed values
 * into a PlayOptions. A command calls AddTo first, then AddLater on the returned object once its
 * own options are in place, and Read inside its action. Each AddTo makes a new set of instances,
 * so a parse result has to be read through the object that belongs to its command. Ranges are
 * checked option by option, and the rule that limits exclude each other is checked on the command.
 */
using System.CommandLine;

namespace Tandrel.Commands;

/// <summary>
/// The options of a run that `tandrel play` and `tandrel store` share: window or headless, the frame
/// rate and the limits, the input script, the trace, the final state, the screenshot, the data folder,
/// debug lines and sound.
/// </summary>
public sealed class RunOptions
{
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window, as fast as possible, on the simulated clock." };
    /// <summary>
    /// Read always passes this default on, so the 30 in PlayOptions.Fps counts only for options
    /// built without Read; keep the two equal.
    /// </summary>
    private readonly Option<int> _fps = new("--fps") { Description = "Frames per simulated second.", HelpName = "N", DefaultValueFactory = _ => 30 };
    private readonly Option<long?> _frames = new("--frames") { Description = "Stop after this many frames.", HelpName = "N" };
    private readonly Option<double?> _seconds = new("--seconds") { Description = "Stop after this many simulated seconds.", HelpName = "S" };
    /// <summary>
    /// Set in the constructor because its description differs from command to command.
    /// </summary>
    private readonly Option<bool> _untilIdle;
    private readonly Option<string?> _input = new("--input") { Description = "Play the input script in FILE (one event per line, times in simulated seconds).", HelpName = "FILE" };
    private readonly Option<string?> _trace = new("--trace") { Description = "Write the trace as JSON Lines to FILE, or to standard output with '-'.", HelpName = "FILE|-" };
    private readonly Option<string?> _state = new("--state") { Description = "Write the final state as one JSON object to FILE, or to standard output with '-'.", HelpName = "FILE|-" };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "The folder for saves and settings (else TANDREL_DATA_DIR, else the user's data folder).", HelpName = "DIR" };
    private readonly Option<bool> _debug = new("--debug") { Description = "Print debug log lines to standard error." };
    private readonly Option<bool> _mute = new("--mute") { Description = "Play without sound." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the last frame to FILE.", HelpName = "FILE" };

    private RunOptions(string untilIdle)
    {
        _untilIdle = new Option<bool>("--until-idle") { Description = untilIdle };
    }

    /// <summary>Adds the options and their checks to a command; <paramref name="untilIdle"/> says when that command is idle.</summary>
    public static RunOptions AddTo(Command command, string untilIdle)
    {
        var options = new RunOptions(untilIdle);
        // Both ends are allowed: 1 and 1000 pass, 0 and 1001 fail.
        options._fps.Validators.Add(r =>
        {
            if (OptionValues.TryGet<int>(r, out var value) && value is < 1 or > 1000)
                r.AddError("--fps must be between 1 and 1000.");
        });
        options._frames.Validators.Add(r =>
        {
            // Null is not below zero, so it passes the pattern; 0 frames is accepted too.
            if (OptionValues.TryGet<long?>(r, out var value) && value is < 0)
                r.AddError("--frames must not be negative.");
        });
        options._seconds.Validators.Add(r =>
        {
            // NaN needs its own test because `NaN < 0` is false, and infinity would otherwise pass
            // as a very large limit.
            if (OptionValues.TryGet<double?>(r, out var value) && value is { } s && (s < 0 || double.IsNaN(s) || double.IsInfinity(s)))
                r.AddError("--seconds must be a non-negative number.");
        });
        // The order here is the order in the help. --debug, --screenshot and --mute are missing
        // from the list because AddLater adds them; a command that never calls it does not know
        // these options.
        foreach (var option in new Option[] { options._headless, options._fps, options._frames, options._seconds, options._untilIdle, options._input, options._trace, options._state, options._dataDir })
            command.Options.Add(option);
        // This check sits on the command because it compares several options, while an option's
        // validator is given only its own result.
        command.Validators.Add(r =>
        {
            // None of the three has a default value, so a result means the option stood on the
            // line. `--frames 10 --seconds 2` counts 1 + 1 + 0 = 2 and is refused. The value plays
            // no part: `--until-idle false` counts as well.
            var limits = (r.GetResult(options._frames) != null ? 1 : 0) + (r.GetResult(options._seconds) != null ? 1 : 0) + (r.GetResult(options._untilIdle) != null ? 1 : 0);
            if (limits > 1)
                r.AddError("Give one of --frames, --seconds and --until-idle.");
        });
        return options;
    }

    /// <summary>Adds the options that follow the command's own ones in its help.</summary>
    public void AddLater(Command command)
    {
        // These have no validators of their own, so adding them late skips no check.
        command.Options.Add(_debug);
        command.Options.Add(_screenshot);
        command.Options.Add(_mute);
    }

    /// <summary>The run's options with the values given on the command line.</summary>
    public PlayOptions Read(ParseResult parsed) => new()
    {
        Headless = parsed.GetValue(_headless),
        Fps = parsed.GetValue(_fps),
        Frames = parsed.GetValue(_frames),
        Seconds = parsed.GetValue(_seconds),
        UntilIdle = parsed.GetValue(_untilIdle),
        Input = parsed.GetValue(_input),
        Trace = parsed.GetValue(_trace),
        State = parsed.GetValue(_state),
        DataDir = parsed.GetValue(_dataDir),
        Debug = parsed.GetValue(_debug),
        Screenshot = parsed.GetValue(_screenshot),
        Mute = parsed.GetValue(_mute),
    };
}
