/*
 * Defines three options for the player's comforts and carries their values to the settings of a
 * run. AddTo attaches the options and their checks to a command, Apply copies the parsed values
 * into PlayOptions, and Over later lays those over a PlayerSettings copy. Null means "not chosen"
 * all the way through, so Over leaves the matching setting as it was. The checks use the same
 * conversions as the later steps, so a value that passes parsing can also be applied.
 */
using System.CommandLine;
using System.Globalization;
using Render.Preferences;

namespace Tandrel.Commands;

/// <summary>
/// The options of `tandrel play` that set the player's own comforts for one run, over what
/// "player.json" says (a window) or the scripted defaults (headless); they are never stored.
/// </summary>
public sealed class PlayComfortOptions
{
    private readonly Option<string?> _skipUnseen = new("--skip-unseen")
    {
        Description = "on: fast-forward also skips scenes never seen before; off: it stops at the first one. Default: the player's setting in a window, on headless.",
        HelpName = "on|off",
    };

    private readonly Option<string?> _textSpeed = new("--text-speed")
    {
        Description = "Typewriter speed in characters a second (30 plays the game's timings as authored), instant, or authored.",
        HelpName = "CPS|instant|authored",
    };

    private readonly Option<string?> _autoForward = new("--auto-forward")
    {
        Description = "Autoplay's wait on a scene when the game keeps its default delay: BASE milliseconds plus PER_CHAR for each character shown.",
        HelpName = "BASE[,PER_CHAR]",
    };

    public static PlayComfortOptions AddTo(Command command)
    {
        var options = new PlayComfortOptions();
        command.Options.Add(options._skipUnseen);
        command.Options.Add(options._textSpeed);
        command.Options.Add(options._autoForward);
        // OnOff gives null for anything but on and off, so null here means bad text.
        options._skipUnseen.Validators.Add(r =>
        {
            if (OptionValues.TryGet<string?>(r, out var value) && OnOff(value) == null)
                r.AddError("--skip-unseen must be on or off.");
        });
        options._textSpeed.Validators.Add(r =>
        {
            // A throwaway PlayerSettings judges the text by the same method that Over calls, which
            // is why Over can ignore that method's result.
            if (OptionValues.TryGet<string?>(r, out var value) && !new PlayerSettings().TrySetTextSpeed(value ?? ""))
                r.AddError($"--text-speed must be characters a second (above 0, at most {PlayerSettings.MaxCharactersPerSecond.ToString(CultureInfo.InvariantCulture)}), instant or authored.");
        });
        options._autoForward.Validators.Add(r =>
        {
            if (OptionValues.TryGet<string?>(r, out var value) && AutoForward(value) == null)
                r.AddError($"--auto-forward must be BASE or BASE,PER_CHAR in whole milliseconds (BASE at most {PlayerSettings.MaxAutoForwardMilliseconds}, PER_CHAR at most {PlayerSettings.MaxAutoForwardPerCharacter}).");
        });
        return options;
    }

    /// <summary>
    /// Call this on the object that AddTo returned, because the values are looked up by its own
    /// option instances.
    /// </summary>
    public PlayOptions Apply(ParseResult parsed, PlayOptions options) => options with
    {
        SkipUnseen = OnOff(parsed.GetValue(_skipUnseen)),
        TextSpeed = parsed.GetValue(_textSpeed),
        AutoForward = AutoForward(parsed.GetValue(_autoForward)),
    };

    /// <summary>
    /// Case and surrounding spaces do not matter: " ON " counts as on.
    /// </summary>
    private static bool? OnOff(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };

    /// <summary>
    /// Within the limits, "2000,40" gives (2000, 40) and "2000" gives (2000, 0). "2000," gives null
    /// because the empty second part is not a number, and "1,2,3" gives null for having three
    /// parts.
    /// </summary>
    private static (int, int)? AutoForward(string? text)
    {
        if (text == null)
            return null;
        var parts = text.Split(',');
        if (parts.Length > 2 || !Milliseconds(parts[0], PlayerSettings.MaxAutoForwardMilliseconds, out var start))
            return null;
        // Stays 0 when only BASE is given.
        var perCharacter = 0;
        if (parts.Length == 2 && !Milliseconds(parts[1], PlayerSettings.MaxAutoForwardPerCharacter, out perCharacter))
            return null;
        return (start, perCharacter);
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so a sign or a decimal point fails and the value
    /// cannot be negative. A number too large for int fails as well.
    /// </summary>
    private static bool Milliseconds(string text, int max, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= max;

    /// <summary>The run's settings: <paramref name="settings"/> with what the command line chose.</summary>
    public static PlayerSettings Over(PlayerSettings settings, PlayOptions options)
    {
        // The choices are written to the copy, so they stay out of the settings object that was
        // passed in.
        var run = settings.Copy();
        if (options.SkipUnseen is { } skip)
            run.SkipUnseen = skip;
        if (options.TextSpeed != null)
            run.TrySetTextSpeed(options.TextSpeed);
        if (options.AutoForward is { } wait)
        {
            run.AutoForwardBase = wait.Base;
            run.AutoForwardPerCharacter = wait.PerCharacter;
        }
        return run;
    }
}
