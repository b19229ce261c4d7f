/*
 * Runs the player's "play" command headless and checks what a caller sees of it: the exit code,
 * the trace lines, the error text and the coverage file. One group plays a small game whose
 * "created" hook holds two unknown job types, to show how errors are reported and when they change
 * the exit code. The other goes through PlayStory, which plays the story fixture until idle with a
 * coverage path the test has prepared. Each test owns a TempFolder that serves as data folder and
 * holds the files it writes, so runs share no state.
 */
using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Host;

public sealed class StrictAndCoverageTests
{
    /// <summary>A game whose first scene runs a job of a type the player does not know, in "created".</summary>
    private static string GameWithAnError(TempFolder folder)
    {
        var game = System.IO.Path.Combine(folder.Path, "game.json");
        // Only the second job has a "_cid", so the two errors show both ways a job is identified
        // in the trace: by its position in the hook (0) and by its "_cid" ("typo").
        File.WriteAllText(game, """
            { "app": { "uuid": "cli-error", "default_lang": "en" },
              "scenes": [ { "uuid": "s1", "type": "stay", "seq": 0, "created": [ { "type": "mark" }, { "type": "dbb", "_cid": "typo" } ] } ] }
            """);
        return game;
    }

    /// <summary>
    /// The withError argument decides only whether --strict is passed, while clean picks the game.
    /// So the rows read: strict with errors gives 4, errors without strict give 0, and strict on a
    /// clean game gives 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, 4)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void Strict_exits_4_when_an_error_was_logged(bool withError, bool clean, int exit)
    {
        using var data = new TempFolder();
        var game = clean ? Fixtures.Story : GameWithAnError(data);
        var args = new List<string> { "play", game, "--headless", "--frames", "5", "--data-dir", data.Path };
        if (withError)
            args.Add("--strict");

        Assert.Equal(exit, CommandLineRun.Of(args.ToArray()).ExitCode);
    }

    [Fact]
    public void The_trace_names_the_scene_hook_and_job_of_an_error()
    {
        using var data = new TempFolder();
        var run = CommandLineRun.Of("play", GameWithAnError(data), "--headless", "--frames", "5", "--trace", "-", "--data-dir", data.Path);

        // The time and frame number are dropped because they depend on when the error is logged;
        // everything else must match as exact text.
        var errors = run.OutputLines.Select(JObject.Parse).Where(l => (string?)l["level"] == "error").Select(l => Without(l, "t", "frame"));
        Assert.Equal(new[]
        {
            "{\"kind\":\"log\",\"level\":\"error\",\"text\":\"Cannot create new job named mark\",\"scene\":\"s1\",\"hook\":\"created\",\"job\":0}",
            "{\"kind\":\"log\",\"level\":\"error\",\"text\":\"Cannot create new job named dbb\",\"scene\":\"s1\",\"hook\":\"created\",\"job\":\"typo\"}",
        }, errors);
    }

    /// <summary>
    /// Removes the names from the given object itself, then writes it on one line. Property order
    /// is kept, so the expected strings must list properties in the order the trace writes them.
    /// </summary>
    private static string Without(JObject line, params string[] names)
    {
        foreach (var name in names)
            line.Remove(name);
        return line.ToString(Newtonsoft.Json.Formatting.None);
    }

    private static CommandLineRun PlayStory(TempFolder data, string coverage, string? script = null)
    {
        var args = new List<string> { "play", Fixtures.Story, "--headless", "--until-idle", "--data-dir", data.Path, "--coverage", coverage };
        if (script != null)
        {
            var file = System.IO.Path.Combine(data.Path, "input.txt");
            File.WriteAllText(file, script);
            args.AddRange(new[] { "--input", file });
        }
        return CommandLineRun.Of(args.ToArray());
    }

    [Fact]
    public void Coverage_adds_the_scenes_each_run_reached()
    {
        using var data = new TempFolder();
        var coverage = System.IO.Path.Combine(data.Path, "coverage.json");

        Assert.Equal(0, PlayStory(data, coverage).ExitCode);
        Assert.Equal(new[] { "s1" }, JObject.Parse(File.ReadAllText(coverage))["scenes"]!.Values<string>());

        // Replaces the first run's file with two scenes this run does not reach, out of order. The
        // click takes the story on to s2, so s1 and s2 are merged with zz and a0 and the result is
        // sorted.
        File.WriteAllText(coverage, "{ \"game\": \"cli-story\", \"scenes\": [\"zz\", \"a0\"] }");
        Assert.Equal(0, PlayStory(data, coverage, "at 1.0 click\n").ExitCode);
        var written = JObject.Parse(File.ReadAllText(coverage));
        Assert.Equal("cli-story", (string?)written["game"]);
        Assert.Equal(new[] { "a0", "s1", "s2", "zz" }, written["scenes"]!.Values<string>());
    }

    /// <summary>
    /// The rows are a file for another game, JSON cut off before its closing brace, and a "scenes"
    /// value that is a string instead of a list.
    /// </summary>
    [Theory]
    [InlineData("{ \"game\": \"another\", \"scenes\": [\"x\"] }", "belongs to the game another, not to cli-story")]
    [InlineData("{ \"game\": \"cli-story\", \"scenes\": [1] ", "is not a JSON object as `play --coverage` writes it")]
    [InlineData("{ \"game\": \"cli-story\", \"scenes\": \"s1\" }", "has no \"scenes\" list of uuids")]
    public void A_coverage_file_that_cannot_be_added_to_is_kept_and_the_run_exits_2_before_playing(string content, string message)
    {
        using var data = new TempFolder();
        var coverage = System.IO.Path.Combine(data.Path, "coverage.json");
        File.WriteAllText(coverage, content);

        var run = PlayStory(data, coverage);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Contains("it was left as it is", run.Error);
        Assert.Equal(content, File.ReadAllText(coverage));
    }

    [Fact]
    public void A_coverage_file_in_a_missing_folder_is_an_output_that_cannot_be_written()
    {
        using var data = new TempFolder();
        var coverage = System.IO.Path.Combine(data.Path, "missing", "coverage.json");

        var run = PlayStory(data, coverage);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"Cannot write the coverage to {coverage}: there is no folder {System.IO.Path.GetDirectoryName(coverage)}.", run.Error);
    }
}
