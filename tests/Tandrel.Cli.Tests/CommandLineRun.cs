/*
 * Calls TandrelCommandLine.Run with two string writers in place of the console, so no process is
 * started.
 */
using Tandrel;

namespace Tandrel.Cli.Tests;

/// <summary>Runs the command line in-process and keeps what it printed.</summary>
public sealed record CommandLineRun(int ExitCode, string Output, string Error)
{
    public static CommandLineRun Of(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = TandrelCommandLine.Run(args, output, error);
        return new CommandLineRun(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Trimming also drops a '\r' and any indentation, so callers can match from a line's first
    /// character.
    /// </summary>
    public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
