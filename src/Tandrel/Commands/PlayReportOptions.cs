using System.CommandLine;

namespace Tandrel.Commands;

/// <summary>The options of `tandrel play` for authors: --strict and --coverage report on the run, --watch reloads the game.</summary>
public sealed class PlayReportOptions
{
    private readonly Option<bool> _strict = new("--strict") { Description = "Exit with 4 when the run logged any error." };

    private readonly Option<bool> _watch = new("--watch")
    {
        Description = "Play the game again when its file or folder changes, keeping the database and the scene; a game that cannot be loaded yet is waited for.",
    };

    private readonly Option<string?> _coverage = new("--coverage")
    {
        Description = "Add the scenes this run reached to FILE (read by 'tandrel graph --coverage').",
        HelpName = "FILE",
    };

    /// <summary>Adds the options to the play command.</summary>
    public static PlayReportOptions AddTo(Command command)
    {
        var options = new PlayReportOptions();
        command.Options.Add(options._strict);
        command.Options.Add(options._coverage);
        command.Options.Add(options._watch);
        options._coverage.Validators.Add(r =>
        {
            if (OptionValues.TryGet<string?>(r, out var value) && string.IsNullOrWhiteSpace(value))
                r.AddError("--coverage needs a file name.");
        });
        return options;
    }

    /// <summary><paramref name="options"/> with the values given on the command line.</summary>
    public PlayOptions Apply(ParseResult parsed, PlayOptions options) => options with
    {
        Strict = parsed.GetValue(_strict),
        Coverage = parsed.GetValue(_coverage),
        Watch = parsed.GetValue(_watch),
    };
}
