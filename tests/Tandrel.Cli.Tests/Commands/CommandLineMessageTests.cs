/*
 * Runs mistyped command lines through CommandLineRun and pins the wording of the answer, the usage
 * line that closes it and exit code 2. It also holds `COMMAND --help` and `help COMMAND` to the
 * same result. Messages are compared by their beginning or by a fragment, so text may be added
 * after them without breaking a test.
 */
namespace Tandrel.Cli.Tests.Commands;

/// <summary>What the command line says when it is given something it cannot take, and what its help shows.</summary>
public class CommandLineMessageTests
{
    /// <summary>
    /// The usage line depends on how far parsing got: a mistyped command gets the general one, a
    /// known command its own. In the --frames case the next word is an option, so it must be
    /// reported as such and not taken as a bad number.
    /// </summary>
    [Theory]
    [InlineData("plya", "Unknown command 'plya' (did you mean \"play\"?).", "Usage: tandrel COMMAND [options].")]
    [InlineData("chekc x", "Unknown command 'chekc' (did you mean \"check\"?).", "Usage: tandrel COMMAND [options].")]
    [InlineData("play --fsp 30", "Unknown option '--fsp' (did you mean \"--fps\"?).", "Usage: tandrel play [GAME] [options].")]
    [InlineData("play --headles", "Unknown option '--headles' (did you mean \"--headless\"?).", "Usage: tandrel play [GAME] [options].")]
    [InlineData("play --fps abc", "--fps needs a whole number, not 'abc'.", "Usage: tandrel play [GAME] [options].")]
    [InlineData("play --frames --headless", "--frames needs a whole number after it; '--headless' is an option.", "Usage: tandrel play [GAME] [options].")]
    [InlineData("play --seconds soon", "--seconds needs a number, not 'soon'.", "Usage: tandrel play [GAME] [options].")]
    [InlineData("play --set hp", "--set 'hp' is not of the form PATH=VALUE.", "Usage: tandrel play [GAME] [options].")]
    [InlineData("play --scene", "--scene needs a value (UUID) after it.", "Usage: tandrel play [GAME] [options].")]
    [InlineData("check", "tandrel check GAME: an argument is missing (see the usage line below).", "Usage: tandrel check GAME [options].")]
    [InlineData("check x --format yaml", "Argument 'yaml' not recognized. Must be one of:", "Usage: tandrel check GAME [options].")]
    [InlineData("pack dir", "tandrel pack DIR OUT.ab: an argument is missing (see the usage line below).", "Usage: tandrel pack DIR OUT.ab.")]
    public void A_command_line_that_does_not_parse_says_why_in_plain_words_and_exits_2(string line, string message, string usage)
    {
        // The line is cut at single spaces, so no argument in the table can contain a space or be
        // quoted.
        var run = CommandLineRun.Of(line.Split(' '));
        // Blank lines are dropped, so lines[0] is the message and lines[^1] the usage line,
        // whatever stands between them.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith(message, lines[0], StringComparison.Ordinal);
        Assert.StartsWith(usage, lines[^1], StringComparison.Ordinal);
        // Catches .NET type names, such as that of an exception or a parameter type, leaking into
        // a message meant for players.
        Assert.DoesNotContain("System.", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_value_after_an_unknown_option_is_not_reported_on_its_own()
    {
        // The parser does not know whether --fsp takes a value, so 30 is left over as a word of
        // its own; a second complaint about it would only distract.
        var run = CommandLineRun.Of("play", "--fsp", "30");

        Assert.DoesNotContain("'30'", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("play", "tandrel play [GAME] [options]", "tandrel play mygame/ --scene")]
    [InlineData("check", "tandrel check GAME [options]", "--format json")]
    [InlineData("eval", "tandrel eval TEXT [options]", "tandrel eval --game")]
    [InlineData("pack", "tandrel pack DIR OUT.ab", "tandrel pack mygame/ mygame.ab")]
    public void Help_shows_the_usage_with_its_arguments_examples_and_exit_codes(string command, string usage, string example)
    {
        var help = CommandLineRun.Of(command, "--help");
        var viaHelp = CommandLineRun.Of("help", command);

        Assert.Equal(0, help.ExitCode);
        Assert.Contains("Usage:" + Environment.NewLine + "  " + usage + Environment.NewLine, help.Output, StringComparison.Ordinal);
        Assert.Contains("Examples:", help.Output, StringComparison.Ordinal);
        Assert.Contains(example, help.Output, StringComparison.Ordinal);
        Assert.Contains("3  the game cannot be loaded or started", help.Output, StringComparison.Ordinal);
        // Records compare by value, so exit code, output and error text must all be equal; the
        // checks above therefore hold for both forms.
        Assert.Equal(help, viaHelp);
    }

    [Fact]
    public void Help_for_a_command_that_does_not_exist_suggests_one_and_exits_2()
    {
        // A wrong name after help is answered with other words than a wrong command, but with the
        // same suggestion and exit code.
        var run = CommandLineRun.Of("help", "plya");

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("There is no command 'plya' (did you mean \"play\"?).", run.Error, StringComparison.Ordinal);
    }
}
