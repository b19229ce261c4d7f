/*
 * Tests graph, which draws the scenes of a game as a Graphviz map. The DOT text is compared with a
 * stored map.dot, while pictures are only recognised by their first bytes and a known label, since
 * their exact content is up to Graphviz. Most tests use the whole command line; the one for a
 * missing Graphviz calls GraphCommand.Run to name a program that does not exist. The picture tests
 * need Graphviz's dot on the machine.
 */
using System.Text;
using Tandrel.Commands;

namespace Tandrel.Cli.Tests.Commands;

public sealed class GraphCommandTests
{
    private static string Map => Path.Combine(AppContext.BaseDirectory, "Fixtures", "map");

    /// <summary>
    /// Line endings are made equal on both sides, so neither the platform nor the way the fixture
    /// was checked out matters. An intended change to the map needs a new map.dot.
    /// </summary>
    private static string Golden => File.ReadAllText(Path.Combine(Map, "map.dot")).ReplaceLineEndings("\n");

    [Fact]
    public void The_map_groups_scenes_by_folder_draws_every_way_on_and_marks_what_nothing_reaches()
    {
        // Folders as clusters, advancing plain, jumps dashed (a jump to a folder lands on its first
        // scene), branches labelled with their conditions, unresolved targets as notes, plugins apart,
        // the scene after a seq gap unreachable.
        var run = CommandLineRun.Of("graph", Map);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(Golden, run.Output.ReplaceLineEndings("\n"));
        Assert.Empty(run.Error);
    }

    [Fact]
    public void Dot_goes_to_the_output_file_when_one_is_named()
    {
        using var folder = new TempFolder();
        var file = System.IO.Path.Combine(folder.Path, "map.dot");
        var run = CommandLineRun.Of("graph", Map, "-o", file);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(Golden, File.ReadAllText(file).ReplaceLineEndings("\n"));
        Assert.Empty(run.Output);
    }

    /// <summary>
    /// Without a format the file's extension decides, so each picture type appears once with
    /// --format and once without.
    /// </summary>
    [Theory]
    [InlineData("svg", "map.svg", "<svg")]
    [InlineData(null, "map.svg", "<svg")]
    [InlineData("png", "map.png", "\u0089PNG")]
    [InlineData(null, "map.png", "\u0089PNG")]
    public void Svg_and_png_are_drawn_by_graphviz(string? format, string name, string magic)
    {
        using var folder = new TempFolder();
        var file = System.IO.Path.Combine(folder.Path, name);
        var args = new List<string> { "graph", Map, "-o", file };
        if (format != null)
            args.AddRange(new[] { "--format", format });
        var run = CommandLineRun.Of(args.ToArray());

        // True with a message is used in place of Equal, so that a failure shows what the command
        // or Graphviz reported.
        Assert.True(run.ExitCode == 0, run.Error);
        // Latin-1 maps each byte to the character of the same number, so the PNG signature, whose
        // first byte is 0x89, can be compared as text.
        var picture = Encoding.Latin1.GetString(File.ReadAllBytes(file));
        // The label can be read in SVG, which is text; in a PNG it is only pixels.
        if (magic == "<svg")
            Assert.Contains("Good end", picture);
        // An SVG may begin with an XML declaration and comments, so the mark is looked for in the
        // first 512 characters and not just at the start.
        Assert.Contains(magic, picture[..Math.Min(picture.Length, 512)]);
    }

    [Fact]
    public void Svg_without_an_output_file_goes_to_the_standard_output()
    {
        // SVG is text and may go to the console; PNG without a file is refused, as a case further
        // down shows.
        var run = CommandLineRun.Of("graph", Map, "--format", "svg");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("<svg", run.Output);
    }

    [Fact]
    public void Without_graphviz_a_picture_is_refused_with_a_clear_message_and_nothing_is_written()
    {
        using var folder = new TempFolder();
        var file = System.IO.Path.Combine(folder.Path, "map.svg");
        var error = new StringWriter();

        // The format is left out, yet the message speaks of --format svg, because it was taken
        // from the file's extension.
        var exit = GraphCommand.Run(Map, file, null, null, new StringWriter(), error, dotProgram: "tandrel-test-no-such-dot");

        Assert.Equal(3, exit);
        Assert.Equal(
            "--format svg needs Graphviz's 'tandrel-test-no-such-dot' program, which is not installed (on Debian or Ubuntu: apt-get install graphviz). --format dot writes the map without it.",
            error.ToString().Trim());
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// These are errors in the options, hence 2 and not the 3 of a game that cannot be read.
    /// MISSING is replaced by a path in the test's own folder, in the arguments and in the expected
    /// message alike.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--format", "png" }, 2, "--format png needs an output file: -o FILE.")]
    [InlineData(new[] { "--format", "gif" }, 2, "gif")]
    [InlineData(new[] { "-o", "MISSING/map.dot" }, 2, "Cannot write the map to MISSING/map.dot: a folder on the way does not exist.")]
    [InlineData(new[] { "--coverage", "MISSING/coverage.json" }, 2, "There is no coverage file MISSING/coverage.json")]
    public void Unusable_options_exit_2_saying_why(string[] more, int exit, string message)
    {
        using var folder = new TempFolder();
        var missing = System.IO.Path.Combine(folder.Path, "missing");
        var run = CommandLineRun.Of(new[] { "graph", Map }.Concat(more.Select(a => a.Replace("MISSING", missing))).ToArray());

        Assert.Equal(exit, run.ExitCode);
        Assert.Contains(message.Replace("MISSING", missing), run.Error);
        // The folder must not be created as a side effect of trying to write into it.
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void A_game_that_cannot_be_read_exits_3()
    {
        var run = CommandLineRun.Of("graph", Fixtures.Broken);

        Assert.Equal(3, run.ExitCode);
        Assert.StartsWith("The game cannot be loaded: ", run.Error);
    }

    [Fact]
    public void With_a_coverage_the_scenes_no_run_reached_are_shaded()
    {
        using var folder = new TempFolder();
        var coverage = System.IO.Path.Combine(folder.Path, "coverage.json");
        // Four scenes count as reached; the three the file does not name, good, lost and fin, must
        // come out shaded.
        File.WriteAllText(coverage, "{ \"game\": \"cli-map\", \"scenes\": [\"title\", \"a\", \"b\", \"bad\"] }");

        var run = CommandLineRun.Of("graph", Map, "--coverage", coverage);

        Assert.Equal(0, run.ExitCode);
        // OutputLines has removed the indentation, so the text before the first space is the
        // node's quoted name, such as "s:good". The list keeps the order of the map.
        var shaded = run.OutputLines.Where(l => l.Contains("fillcolor=\"#d9d9d9\"")).Select(l => l[..l.IndexOf(' ')]).ToList();
        Assert.Equal(new[] { "\"s:good\"", "\"s:lost\"", "\"s:fin\"" }, shaded);
        // Apart from the shading the map is the same.
        Assert.Equal(Golden, string.Join("\n", run.Output.ReplaceLineEndings("\n").Split('\n')
            .Select(l => l.Replace(", style=\"rounded,filled\", fillcolor=\"#d9d9d9\"", "").Replace(",filled\"", "\"").Replace(", fillcolor=\"#d9d9d9\"", "").Replace(", labelloc=t", ""))));
    }

    [Fact]
    public void A_coverage_of_another_game_is_refused()
    {
        using var folder = new TempFolder();
        var coverage = System.IO.Path.Combine(folder.Path, "coverage.json");
        // The game's id is compared, not the scenes: shading by another game's run would mark
        // scenes as unreached for no reason.
        File.WriteAllText(coverage, "{ \"game\": \"cli-story\", \"scenes\": [\"s1\"] }");

        var run = CommandLineRun.Of("graph", Map, "--coverage", coverage);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"The coverage file {coverage} belongs to the game cli-story, not to cli-map", run.Error);
        Assert.Empty(run.Output);
    }
}
