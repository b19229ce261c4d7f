/*
 * Prints the tail of a command's help from fixed tables: sample command lines by command name,
 * meanings by exit code, and the codes to list for a command. Write turns the command into one key
 * and uses it for both the examples and the codes, so a renamed command must be renamed in the
 * tables too. The tables are only read, and the text goes to the writer the caller passes in.
 */
using System.CommandLine;

namespace Tandrel.Commands;

/// <summary>The examples and exit codes that help prints after the options.</summary>
public static class CommandExamples
{
    /// <summary>
    /// Keys compare by exact case and must equal the command's name; the root command is found
    /// under "tandrel". A command without an entry, such as graph, gets no examples block.
    /// </summary>
    private static readonly Dictionary<string, string[]> ByCommand = new(StringComparer.Ordinal)
    {
        ["tandrel"] = new[]
        {
            "tandrel play                         play the built-in demo in a window",
            "tandrel play mygame/ --debug         play a game folder, debug lines on standard error",
            "tandrel check mygame/                list the problems of a game",
            "tandrel store --env dev              the store front against the local development server",
            "tandrel help play                    the options of one command",
        },
        ["play"] = new[]
        {
            "tandrel play game.json",
            "tandrel play game.ab --headless --until-idle --state -",
            "tandrel play mygame/ --scene c2-forest --set story.courage=3",
            "tandrel play mygame/ --headless --input clicks.txt --trace run.jsonl --screenshot last.png",
        },
        ["store"] = new[]
        {
            "tandrel store",
            "tandrel store --env dev --headless --input clicks.txt --trace store.jsonl --state -",
        },
        ["check"] = new[]
        {
            "tandrel check mygame/",
            "tandrel check game.ab --format json > findings.json",
        },
        ["eval"] = new[]
        {
            "tandrel eval --game mygame/ '$Hello ${story.keeper}'",
            "tandrel eval --game mygame/ --set hero.hp=150 '=${hero.hp}*2'",
        },
        ["pack"] = new[]
        {
            "tandrel pack mygame/ mygame.ab",
        },
    };

    /// <summary>
    /// Any code named in CodesByCommand needs an entry here, because Meaning indexes this table
    /// directly and a missing code would throw while help is being printed. The keys also serve as
    /// the full list of codes.
    /// </summary>
    private static readonly Dictionary<int, string> Meanings = new()
    {
        [ExitCodes.Ok] = "done (check: no errors)",
        [ExitCodes.Findings] = "check found errors",
        [ExitCodes.Usage] = "the command line does not parse, or an output file cannot be written",
        [ExitCodes.GameUnavailable] = "the game cannot be loaded or started",
        [ExitCodes.ErrorsLogged] = "play --strict: an error was logged",
    };

    /// <summary>
    /// The codes each command can end with, so its help lists no code it never gives; the overview
    /// lists them all. A command missing here lists them all too.
    /// </summary>
    private static readonly Dictionary<string, int[]> CodesByCommand = new(StringComparer.Ordinal)
    {
        ["play"] = new[] { ExitCodes.Ok, ExitCodes.Usage, ExitCodes.GameUnavailable, ExitCodes.ErrorsLogged },
        ["store"] = new[] { ExitCodes.Ok, ExitCodes.Usage, ExitCodes.GameUnavailable },
        ["check"] = new[] { ExitCodes.Ok, ExitCodes.Findings, ExitCodes.Usage, ExitCodes.GameUnavailable },
        ["eval"] = new[] { ExitCodes.Ok, ExitCodes.Usage, ExitCodes.GameUnavailable },
        ["pack"] = new[] { ExitCodes.Ok, ExitCodes.Usage, ExitCodes.GameUnavailable },
        ["graph"] = new[] { ExitCodes.Ok, ExitCodes.Usage, ExitCodes.GameUnavailable },
        ["help"] = new[] { ExitCodes.Ok, ExitCodes.Usage },
    };

    /// <summary>"done" names the checker's meaning of it only where the checker is the command.</summary>
    private static string Meaning(string command, int code) =>
        code == ExitCodes.Ok && command != "tandrel" && command != "check" ? "done" : Meanings[code];

    public static void Write(Command command, TextWriter output)
    {
        // The root command's own name follows the executable, so a fixed key keeps the lookup
        // working when the program file is renamed.
        var key = command is RootCommand ? "tandrel" : command.Name;
        // The heading and the blank line are inside the condition, so a command without examples
        // starts straight at its exit codes.
        if (ByCommand.TryGetValue(key, out var examples))
        {
            output.WriteLine("Examples:");
            foreach (var example in examples)
                output.WriteLine("  " + example);
            output.WriteLine();
        }
        output.WriteLine("Exit codes:");
        // For example, store lists its own three codes, with Ok shown as plain "done", while
        // "tandrel" has no entry and falls back to every key of Meanings.
        var codes = CodesByCommand.TryGetValue(key, out var own) ? own : Meanings.Keys.ToArray();
        foreach (var code in codes)
            output.WriteLine($"  {code}  {Meaning(key, code)}");
        output.WriteLine();
    }
}
