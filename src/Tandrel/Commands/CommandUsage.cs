/*
 * Builds a usage line from the command's place in the command tree, then its subcommand slot,
 * arguments and options, in that order.
 */
using System.CommandLine;

namespace Tandrel.Commands;

/// <summary>The usage line of a command as the README writes it: `tandrel play [GAME] [options]`.</summary>
public static class CommandUsage
{
    public static string Of(Command command)
    {
        var words = new List<string>();
        // Walks from the command up to the root, inserting in front: "play" first, then "tandrel"
        // before it.
        for (Symbol? at = command; at is Command c; at = c.Parents.FirstOrDefault())
            words.Insert(0, c is RootCommand ? "tandrel" : c.Name);
        if (command.Subcommands.Count > 0)
            words.Add("COMMAND");
        foreach (var argument in command.Arguments)
        {
            var name = argument.HelpName ?? argument.Name.ToUpperInvariant();
            words.Add(argument.Arity.MinimumNumberOfValues == 0 ? $"[{name}]" : name);
        }
        // A command whose only visible option is --help gets no [options].
        if (command.Options.Any(o => !o.Hidden && o.Name != "--help"))
            words.Add("[options]");
        return string.Join(" ", words);
    }
}
