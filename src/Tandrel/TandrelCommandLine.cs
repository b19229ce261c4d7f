using System.CommandLine;
using System.CommandLine.Help;
using Tandrel.Commands;
using Tandrel.Engine.Services;

namespace Tandrel;

/// <summary>
/// The command line: `tandrel play`, and the authoring tools. A command line that does not parse exits
/// with code 2 after naming what is wrong and how to get help.
/// </summary>
public static class TandrelCommandLine
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Tandrel plays interactive story games and lists them in a small store.");
        root.Subcommands.Add(PlayCommand.Create());
        root.Subcommands.Add(StoreCommand.Create());
        root.Subcommands.Add(CheckCommand.Create());
        root.Subcommands.Add(EvalCommand.Create());
        root.Subcommands.Add(PackCommand.Create());
        root.Subcommands.Add(GraphCommand.Create());
        root.Subcommands.Add(HelpCommand.Create(root));
        foreach (var help in AllCommands(root).SelectMany(c => c.Options).OfType<HelpOption>())
        {
            if (help.Action is HelpAction standard)
                help.Action = new ExamplesHelpAction(standard);
        }
        return root;
    }

    private static IEnumerable<Command> AllCommands(Command command) =>
        command.Subcommands.SelectMany(AllCommands).Prepend(command);

    /// <summary>Runs one command line in a scope of its own, so its data folder, logs and game end with it.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        using var scope = ServiceScope.Begin("command line");
        output ??= Console.Out;
        error ??= Console.Error;
        var root = Build();
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var problem in ParseErrorWording.Describe(parsed, args))
                error.WriteLine(problem);
            var command = parsed.CommandResult.Command;
            var name = command == root ? "tandrel" : "tandrel " + command.Name;
            error.WriteLine($"Usage: {CommandUsage.Of(command)}. Run '{name} --help' for the list of options.");
            return ExitCodes.Usage;
        }
        if (parsed.CommandResult.Command == root && parsed.Tokens.Count == 0)
        {
            // A bare `tandrel` shows what it can do rather than doing nothing.
            return root.Parse("--help").Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }
}
