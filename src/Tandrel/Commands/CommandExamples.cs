using System.CommandLine;

namespace Tandrel.Commands;

/// <summary>The examples and exit codes that help prints after the options.</summary>
public static class CommandExamples
{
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

    private static readonly string[] ExitCodeLines =
    {
        "0  done (check: no errors)",
        "1  check found errors",
        "2  the command line does not parse, or an output file cannot be written",
        "3  the game cannot be loaded or started",
        "4  play --strict: an error was logged",
    };

    public static void Write(Command command, TextWriter output)
    {
        var key = command is RootCommand ? "tandrel" : command.Name;
        if (ByCommand.TryGetValue(key, out var examples))
        {
            output.WriteLine("Examples:");
            foreach (var example in examples)
                output.WriteLine("  " + example);
            output.WriteLine();
        }
        output.WriteLine("Exit codes:");
        foreach (var line in ExitCodeLines)
            output.WriteLine("  " + line);
        output.WriteLine();
    }
}
