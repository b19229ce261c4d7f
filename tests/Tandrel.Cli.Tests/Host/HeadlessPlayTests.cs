/*
 * Runs the play command headless from start to finish and checks what a caller can observe: the
 * exit code, the trace, the state document and the error text. The Play helper builds the usual
 * command line around the story fixture and an optional input script, and Trace turns its output
 * into JSON objects. Tests that need the state on standard output or another game call
 * CommandLineRun directly. Each test has its own data folder, so stored settings cannot leak from
 * one to the next.
 */
using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Host;

public class HeadlessPlayTests
{
    /// <summary>
    /// Writes the script into the data folder and passes it with --input; a null script leaves that
    /// option out. The extra arguments go last and must include a limit such as --seconds where the
    /// game does not end by itself.
    /// </summary>
    private static CommandLineRun Play(TempFolder data, string? script, params string[] more)
    {
        var args = new List<string> { "play", Fixtures.Story, "--headless", "--trace", "-", "--data-dir", data.Path };
        if (script != null)
        {
            var file = System.IO.Path.Combine(data.Path, "input.txt");
            File.WriteAllText(file, script);
            args.AddRange(new[] { "--input", file });
        }
        args.AddRange(more);
        return CommandLineRun.Of(args.ToArray());
    }

    /// <summary>
    /// Parses every output line, so it only suits runs that send nothing but the trace to standard
    /// output.
    /// </summary>
    private static List<JObject> Trace(CommandLineRun run) => run.OutputLines.Select(JObject.Parse).ToList();

    [Fact]
    public void Clicking_through_the_story_ends_at_game_over_with_a_scene_event_per_scene()
    {
        using var data = new TempFolder();
        var run = Play(data, "at 1.0 click\nat 2.0 click 100 900\n", "--until-idle");

        Assert.Equal(0, run.ExitCode);
        var trace = Trace(run);
        var scenes = trace.Where(e => (string?)e["kind"] == "scene").ToList();
        Assert.Equal(new[] { "s1", "s2" }, scenes.Select(e => (string?)e["uuid"]));
        Assert.Equal(("Ending", "default"), ((string?)scenes[1]["name"], (string?)scenes[1]["type"]));
        // The click comes at 1.0, and the scene has to change within a tenth of a simulated second
        // after it.
        Assert.InRange((double)scenes[1]["t"]!, 1.0, 1.1);
        Assert.Contains(trace, e => (string?)e["kind"] == "log" && (string?)e["level"] == "debug" && (string?)e["text"] == "GAME OVER");
        // The run was started with --until-idle, yet the second click finishes the story, and that
        // is the reason reported.
        Assert.Equal("gameover", (string?)trace[^1]["reason"]);
        Assert.InRange((double)trace[^1]["t"]!, 2.0, 2.1);
    }

    [Fact]
    public void A_space_key_release_advances_like_a_click()
    {
        using var data = new TempFolder();
        var run = Play(data, "at 1.0 down space\nat 1.2 up space\n", "--seconds", "2");

        var scenes = Trace(run).Where(e => (string?)e["kind"] == "scene").Select(e => (string?)e["uuid"]);
        Assert.Equal(new[] { "s1", "s2" }, scenes);
        // The story has two scenes, so a second advance would have reached the game over. Ending
        // on the time limit shows that press and release together advance only once.
        Assert.Equal("seconds", (string?)Trace(run)[^1]["reason"]);
    }

    [Fact]
    public void Escape_opens_the_menu_and_the_state_lists_it()
    {
        using var data = new TempFolder();
        // The state goes to a file because the trace already takes standard output.
        var stateFile = System.IO.Path.Combine(data.Path, "state.json");
        var run = Play(data, "at 0.5 down escape\nat 0.6 up escape\n", "--seconds", "1", "--state", stateFile);

        Assert.Equal(0, run.ExitCode);
        // Single proves that pressing and releasing Escape gives one open event, not two.
        var plugin = Assert.Single(Trace(run), e => (string?)e["kind"] == "plugin");
        Assert.Equal(("menu", "open"), ((string?)plugin["id"], (string?)plugin["action"]));
        var state = JObject.Parse(File.ReadAllText(stateFile));
        Assert.Equal("s1", (string?)state["scene"]);
        Assert.Equal(new[] { "menu" }, state["plugins"]!.Values<string>());
    }

    [Fact]
    public void The_state_holds_the_scene_the_language_both_documents_and_the_elements()
    {
        using var data = new TempFolder();
        var run = CommandLineRun.Of("play", Fixtures.Story, "--headless", "--frames", "5", "--state", "-", "--data-dir", data.Path, "--lang", "de");

        Assert.Equal(0, run.ExitCode);
        var state = JObject.Parse(run.Output);
        // Compares the names in order, so adding, removing or moving a property of the state fails
        // here.
        Assert.Equal(new[] { "scene", "plugins", "locale", "db", "sys", "elements" }, state.Properties().Select(p => p.Name));
        Assert.Equal("s1", (string?)state["scene"]);
        Assert.Equal("de", (string?)state["locale"]);
        // The language given on the command line also appears in the system document, not only in
        // the top-level locale.
        Assert.Equal("de", (string?)state["sys"]!["env"]![0]!["language"]);
        Assert.Empty((JArray)state["elements"]!);
    }

    [Fact]
    public void The_stored_language_wins_over_the_default_on_the_next_run()
    {
        using var data = new TempFolder();
        // This run is made only to store fr in the data folder. The second run shares that folder
        // and gives no --lang, so fr can only come from what was stored.
        CommandLineRun.Of("play", Fixtures.Story, "--headless", "--frames", "2", "--data-dir", data.Path, "--lang", "fr");
        var run = CommandLineRun.Of("play", Fixtures.Story, "--headless", "--frames", "2", "--data-dir", data.Path, "--state", "-");

        Assert.Equal("fr", (string?)JObject.Parse(run.Output)["locale"]);
    }

    [Theory]
    [InlineData("missing-folder", "no such file or folder")]
    [InlineData("broken", "broken.json")]
    public void A_game_that_cannot_be_loaded_exits_3_with_a_clear_message(string which, string mention)
    {
        using var data = new TempFolder();
        // The broken fixture exists but cannot be read as a game. The other name points into a
        // new, empty folder, so nothing is there at all.
        var game = which == "broken" ? Fixtures.Broken : System.IO.Path.Combine(data.Path, which);
        var run = CommandLineRun.Of("play", game, "--headless", "--frames", "2", "--data-dir", data.Path);

        Assert.Equal(3, run.ExitCode);
        Assert.StartsWith("The game cannot be loaded: ", run.Error);
        Assert.Contains(mention, run.Error);
    }

    [Fact]
    public void Without_a_game_or_the_built_in_demo_the_loop_runs_empty_and_says_why()
    {
        using var data = new TempFolder();
        var run = CommandLineRun.Of("play", "--headless", "--frames", "3", "--trace", "-", "--data-dir", data.Path);

        // Having no game is not a failure: the loop runs to its frame limit and exits 0, unlike a
        // named game that cannot be loaded, which exits 3.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("bundle and gaomeData are null", run.Error);
        Assert.Equal("frames", (string?)Trace(run)[^1]["reason"]);
    }

    [Fact]
    public void An_input_script_that_does_not_read_exits_2_naming_its_line()
    {
        using var data = new TempFolder();
        // The first line is valid and the second is not, so the message must give the failing
        // line, counted from 1. The exit code 2 sets bad input apart from a game that cannot be
        // loaded.
        var run = Play(data, "at 1 click\nat 2 jump\n", "--frames", "2");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("input.txt line 2", run.Error);
    }
}
