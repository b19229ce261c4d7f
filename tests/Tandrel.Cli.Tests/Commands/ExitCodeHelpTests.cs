/*
 * Compares the exit codes printed in each command's help with the codes that real runs give. Runs
 * is the shared table: one test executes its rows and looks each code up in the help, another
 * demands that the help lists exactly the codes in the table. Expand turns a row into arguments
 * and creates the files it needs; Listed reads the codes back out of the help text. A new exit
 * code therefore needs both a line in the help and a row in Runs.
 */
using System.Text.RegularExpressions;

namespace Tandrel.Cli.Tests.Commands;

/// <summary>Each command's help lists the exit codes that command really gives, and no other.</summary>
public sealed partial class ExitCodeHelpTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A command line per code each command can end with; {data} is an empty data folder, {file} a plain file.</summary>
    public static TheoryData<string, int, string> Runs => new()
    {
        { "play", 0, "play {story} --headless --frames 2 --data-dir {data}" },
        { "play", 2, "play --fsp 3" },
        { "play", 3, "play {missing} --headless --data-dir {data}" },
        { "play", 4, "play {erroneous} --headless --frames 5 --strict --data-dir {data}" },
        { "store", 0, "store --env dev --headless --frames 2 --data-dir {data}" },
        { "store", 2, "store --env moon" },
        { "store", 3, "store --env dev --headless --frames 2 --data-dir {file}" },
        { "check", 0, "check {story}" },
        { "check", 1, "check {erroneous}" },
        { "check", 2, "check {story} --format yaml" },
        { "check", 3, "check {missing}" },
        { "eval", 0, "eval =1+1" },
        { "eval", 2, "eval" },
        { "eval", 3, "eval --game {missing} =1" },
        { "pack", 0, "pack {storyFolder} {data}/out.ab" },
        { "pack", 2, "pack {storyFolder}" },
        { "pack", 3, "pack {missing} {data}/out.ab" },
        { "graph", 0, "graph {story}" },
        { "graph", 2, "graph {story} --format gif" },
        { "graph", 3, "graph {missing}" },
        { "help", 0, "help play" },
        { "help", 2, "help plya" },
    };

    /// <summary>
    /// Proves one direction: a listed code can really occur. The next test covers the other, that
    /// nothing beyond the table is listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_command_ends_with_each_code_its_help_lists(string command, int code, string line)
    {
        var run = CommandLineRun.Of(Expand(line));

        Assert.Equal(code, run.ExitCode);
        Assert.Contains(code, ListedCodes(command));
    }

    [Theory]
    [InlineData("play")]
    [InlineData("store")]
    [InlineData("check")]
    [InlineData("eval")]
    [InlineData("pack")]
    [InlineData("graph")]
    [InlineData("help")]
    public void A_command_lists_no_code_it_cannot_give(string command)
    {
        // Both enumerations of Runs give the rows in the same order, so zipping them pairs each
        // command with its own code.
        var given = Runs.Select(r => (string)r[0]).Zip(Runs.Select(r => (int)r[1]))
            .Where(r => r.First == command).Select(r => r.Second).Order();

        // Duplicates count in this comparison, so the table may hold just one row for a command
        // and code; a second row for play and 0 would make the test fail.
        Assert.Equal(given, ListedCodes(command).Order());
    }

    [Fact]
    public void The_overview_lists_every_code_with_its_meaning()
    {
        var help = CommandLineRun.Of("--help").Output;

        // The order matters here, unlike in the test for single commands: the overview must list
        // the codes ascending.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Listed(help));
        Assert.Contains("0  done (check: no errors)", help, StringComparison.Ordinal);
        Assert.Contains("4  play --strict: an error was logged", help, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each fragment belongs to a meaning that the command named beside it cannot produce,
    /// including the remark on check within the shared code 0.
    /// </summary>
    [Theory]
    [InlineData("pack", "1  check found errors")]
    [InlineData("graph", "4  play --strict")]
    [InlineData("eval", "(check: no errors)")]
    public void A_command_does_not_show_the_meanings_of_other_commands(string command, string foreign)
    {
        Assert.DoesNotContain(foreign, CommandLineRun.Of(command, "--help").Output, StringComparison.Ordinal);
    }

    private static int[] ListedCodes(string command) => Listed(CommandLineRun.Of(command, "--help").Output);

    private static int[] Listed(string help)
    {
        // Searching from the heading on keeps numbers in the options or examples from being taken
        // for codes. Without the heading IndexOf gives -1 and the slice throws, which fails the
        // test.
        var section = help[help.IndexOf("Exit codes:", StringComparison.Ordinal)..];
        return CodeLine().Matches(section).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>
    /// The files are made anew for every row, whether or not the row uses them. Only {missing} is
    /// never created, since its rows rely on that.
    /// </summary>
    private string[] Expand(string line)
    {
        var file = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(file, "");
        var erroneous = Path.Combine(_folder.Path, "erroneous.json");
        // An unknown action type serves two rows: check counts it as an error and ends with 1, and
        // play --strict ends with 4 once it is logged.
        File.WriteAllText(erroneous, """
            { "app": { "uuid": "cli-error", "default_lang": "en" },
              "scenes": [ { "uuid": "s1", "type": "stay", "seq": 0, "created": [ { "type": "dbb" } ] } ] }
            """);
        var data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        // Splitting comes before replacing, so a path with a space in it stays one argument. The
        // closing brace is part of each name, so {story} does not match inside {storyFolder}.
        return line.Split(' ').Select(word => word
            .Replace("{storyFolder}", Fixtures.Story, StringComparison.Ordinal)
            .Replace("{story}", Fixtures.Story, StringComparison.Ordinal)
            .Replace("{missing}", Path.Combine(_folder.Path, "missing"), StringComparison.Ordinal)
            .Replace("{erroneous}", erroneous, StringComparison.Ordinal)
            .Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{data}", data, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// Matches a line with two spaces, a single digit and two more spaces, such as "  3  the game
    /// cannot be loaded"; a code of two digits would go unseen.
    /// </summary>
    [GeneratedRegex(@"^  (\d)  ", RegexOptions.Multiline)]
    private static partial Regex CodeLine();
}
