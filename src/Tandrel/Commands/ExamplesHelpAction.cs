using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Tandrel.Commands;

/// <summary>Help as the parser writes it, with the usage line naming the arguments, then examples and exit codes.</summary>
public sealed class ExamplesHelpAction(HelpAction standard) : SynchronousCommandLineAction
{
    /// <summary>Help is shown even for a command line that lacks its arguments, as the parser's own help is.</summary>
    public override bool ClearsParseErrors => true;

    public override int Invoke(ParseResult parseResult)
    {
        var command = parseResult.CommandResult.Command;
        var configuration = parseResult.InvocationConfiguration;
        var output = configuration.Output;
        var buffer = new StringWriter();
        configuration.Output = buffer;
        try
        {
            standard.Invoke(parseResult);
        }
        finally
        {
            configuration.Output = output;
        }
        var lines = buffer.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var usage = lines.IndexOf("Usage:");
        if (usage >= 0 && usage + 1 < lines.Count)
            lines[usage + 1] = "  " + CommandUsage.Of(command);
        output.Write(string.Join(Environment.NewLine, lines));
        CommandExamples.Write(command, output);
        return 0;
    }
}
