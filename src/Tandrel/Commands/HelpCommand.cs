/*
 * Answers `help NAME` by parsing `NAME --help` against the root and invoking the result, so the
 * library's own help action writes the text. Without a name it does the same with `--help` alone.
 */
using System.CommandLine;
using Render.Utils;

namespace Tandrel.Commands;

/// <summary>`tandrel help [COMMAND]`: the same help as `tandrel COMMAND --help`.</summary>
public static class HelpCommand
{
    public static Command Create(RootCommand root)
    {
        var name = new Argument<string?>("command") { Description = "The command to explain (play, check, eval, pack).", Arity = ArgumentArity.ZeroOrOne, HelpName = "COMMAND" };
        var command = new Command("help", "Show the help of a command.") { name };
        command.SetAction(parsed =>
        {
            var wanted = parsed.GetValue(name);
            // The inner run gets a new configuration, so both writers are handed on; without this
            // a redirected run would write its help to the console.
            var configuration = new InvocationConfiguration { Output = parsed.InvocationConfiguration.Output, Error = parsed.InvocationConfiguration.Error };
            if (string.IsNullOrEmpty(wanted))
                return root.Parse("--help").Invoke(configuration);
            // Read when the command runs, so commands added to the root after this one count too.
            // `help` is left out, so `help help` is answered as an unknown command.
            var names = root.Subcommands.Select(c => c.Name).Where(n => n != "help").ToList();
            if (!names.Contains(wanted))
            {
                configuration.Error.WriteLine($"There is no command '{wanted}'{Suggestions.DidYouMean(wanted, names)}. The commands are {string.Join(", ", names)}.");
                return ExitCodes.Usage;
            }
            return root.Parse(new[] { wanted, "--help" }).Invoke(configuration);
        });
        return command;
    }
}
