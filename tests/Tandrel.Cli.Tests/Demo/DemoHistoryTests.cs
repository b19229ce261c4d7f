/*
 * Plays the demo to its choice scene and checks what a choice button writes and what the history
 * page lists. Play runs one script and hands back the run, its trace and its final state. The
 * tests add their own timed lines to ToTheChoice, and these must come after about 4.5 s, when the
 * choice is on screen. Label reads the text out of a placed component.
 */
using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Demo;

public class DemoHistoryTests
{
    // Two clicks reach the tower, which moves on to the choice by itself about 4.5 s in.
    private const string ToTheChoice = "at 1.0 click\nat 2.0 click\n";

    private static (CommandLineRun Run, List<JObject> Trace, JObject State) Play(TempFolder data, string script, string seconds)
    {
        File.WriteAllText(data.File("input.txt"), script);
        var stateFile = data.File("state.json");
        // The trace takes standard output and the state goes to a file, so each can be parsed
        // without the other mixed in.
        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--seconds", seconds, "--input", data.File("input.txt"), "--trace", "-", "--state", stateFile, "--data-dir", data.File("data"));
        Assert.Equal(0, run.ExitCode);
        return (run, run.OutputLines.Select(JObject.Parse).ToList(), JObject.Parse(File.ReadAllText(stateFile)));
    }

    [Fact]
    public void A_click_on_a_choice_button_traces_its_database_write_and_plays_its_ending()
    {
        using var data = new TempFolder();
        // The point 960 360 is the middle of "Relight the lamp", which is 640 by 120 with its
        // corner at 640, 300.
        var (_, trace, _) = Play(data, ToTheChoice + "at 5.0 click 960 360\n", "6");

        var write = Assert.Single(trace, l => (string?)l["kind"] == "db");
        Assert.Equal(("db.story.courage.1", 2), ((string?)write["path"], (int)write["value"]!));
        Assert.Equal("ending-light", (string?)trace.Last(l => (string?)l["kind"] == "scene")["uuid"]);
    }

    [Fact]
    public void The_menu_opens_the_history_which_lists_the_dialogue_so_far_and_its_back_button_closes_it()
    {
        using var data = new TempFolder();
        // Escape opens the menu at 5.5 s, the click at 6.5 hits its History entry, and the drag at
        // 7.5 happens on the open page, which must still be open at the end.
        var script = ToTheChoice + "at 5.5 down escape\nat 5.6 up escape\nat 6.5 click 960 800\nat 7.5 drag 900 600 900 500 0.3\n";
        var (_, trace, state) = Play(data, script, "8");

        Assert.Equal(new[] { "menu", "history" }, state["plugins"]!.Select(p => (string?)p));
        // The state lists the elements of the scene and of the open plugins together, so the key
        // joins both names, as in "menu/menu-history".
        var shown = state["elements"]!.ToDictionary(e => (string?)e["scene"] + "/" + (string?)e["id"]);
        // The same component placed twice, each with its own label.
        Assert.Equal("History", Label(shown["menu/menu-history"]));
        Assert.Equal("Back", Label(shown["history/history-back"]));
        var log = shown["history/history-log"]["children"]!.Select(c => (string?)c["text"]).ToList();
        // Name and line of each dialogue scene, in the order played; the title screen is no dialogue.
        Assert.Equal(new[]
        {
            "Mira", "The storm rolls in. Mira climbs the tower stairs.",
            "Mira", "The lamp has gone out. The wind howls.",
            "Mira", "What will Mira do?",
        }, log);

        (_, trace, _) = Play(data, script + "at 8.5 click 960 960\n", "9");
        // The script ran again from the start with a click on Back added at 8.5 s, and the last
        // plugin event must be the history closing.
        Assert.Equal("history:close", trace.Where(l => (string?)l["kind"] == "plugin").Select(l => (string?)l["id"] + ":" + (string?)l["action"]).Last());
    }

    /// <summary>
    /// The text sits on the component's child "entry-label" and not on the component; Single throws
    /// if that child is missing.
    /// </summary>
    private static string? Label(JToken component) => (string?)component["children"]!.Single(c => (string?)c["id"] == "entry-label")["text"];
}
