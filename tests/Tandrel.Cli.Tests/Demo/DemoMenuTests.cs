/*
 * Plays the demo through its menu and checks saving, loading, settings, history and the courage
 * text. Play runs a script and returns the trace and the final state; Menu writes the lines that
 * open the menu, and the click constants are points on the stage. Shown and Scenes turn the two
 * results into something easy to compare. The order of the timed lines matters, since a click only
 * hits a page that is already open, and two runs share saves only by using the same temporary
 * folder.
 */
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Tandrel.Cli.Tests.Demo;

public class DemoMenuTests
{
    // Two clicks reach the tower, which moves on to the choice by itself about 4.5 s in.
    private const string ToTheChoice = "at 1.0 click\nat 2.0 click\n";
    private const string GatherCourage = "click 960 670";
    private const string OpenMenu = "down escape\nat {0} up escape";
    private const string MenuSaves = "click 960 290";
    private const string MenuSettings = "click 960 970";
    private const string SlotOneSave = "click 950 366";
    private const string SlotOneLoad = "click 1290 366";

    /// <summary>
    /// The extra arguments go at the end of the command line, which is how tests add --lang or
    /// --set.
    /// </summary>
    private static (List<JObject> Trace, JObject State) Play(TempFolder data, string script, string seconds, params string[] more)
    {
        File.WriteAllText(data.File("input.txt"), script);
        var stateFile = data.File("state.json");
        var run = CommandLineRun.Of(new[] { "play", Fixtures.Demo, "--headless", "--seconds", seconds, "--input", data.File("input.txt"), "--trace", "-", "--state", stateFile, "--data-dir", data.File("data") }.Concat(more).ToArray());
        Assert.Equal(0, run.ExitCode);
        return (run.OutputLines.Select(JObject.Parse).ToList(), JObject.Parse(File.ReadAllText(stateFile)));
    }

    /// <summary>
    /// Fills the release time into OpenMenu, 0.1 s after the press: Menu(5.5) gives "at 5.5 down
    /// escape" and "at 5.6 up escape" on two lines.
    /// </summary>
    private static string Menu(double at) => $"at {at:0.0} " + string.Format(OpenMenu, $"{at + 0.1:0.0}") + "\n";

    /// <summary>
    /// Keys look like "saves/slot-1-picture". An id that occurs twice in one scene makes
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, JToken> Shown(JObject state) =>
        state["elements"]!.ToDictionary(e => (string?)e["scene"] + "/" + (string?)e["id"]);

    private static IEnumerable<string?> Scenes(List<JObject> trace) =>
        trace.Where(l => (string?)l["kind"] == "scene").Select(l => (string?)l["uuid"]);

    [Fact]
    public void A_slot_saved_from_the_menu_shows_its_snapshot_and_a_later_run_loads_it_back()
    {
        using var data = new TempFolder();
        // Courage is gathered before the menu opens, so the slot holds 2, a value that the later
        // run can only get by loading it.
        var save = ToTheChoice + $"at 5.0 {GatherCourage}\n" + Menu(5.5) + $"at 6.0 {MenuSaves}\nat 6.5 {SlotOneSave}\n";
        var (_, state) = Play(data, save, "8");

        var slot = (JObject)Assert.Single((JArray)state["sys"]!["save"]!);
        Assert.Equal(("1", "c1-choice", 2), ((string?)slot["key"], (string?)slot["currentSceneUuid"], (int)slot["app"]!["db"]!["story"]![0]!["courage"]!));
        var shown = Shown(state);
        var picture = (string)shown["saves/slot-1-picture"]["url"]!;
        // The page must show the very string stored in the slot, which is the picture as base64.
        Assert.Equal((string?)slot["snapshot"], picture);
        // The snapshot is a fifth of the stage in each direction: 1920 / 5 is 384 and 1080 / 5 is
        // 216.
        using (var jpeg = SKBitmap.Decode(Convert.FromBase64String(picture)))
            Assert.Equal((384, 216), (jpeg.Width, jpeg.Height));
        // The slot never saved shows nothing rather than a broken address.
        Assert.True(string.IsNullOrEmpty((string?)shown["saves/slot-2-picture"]["url"]));

        // A new process starts from the defaults; loading the slot goes back to the choice with its courage.
        var (trace, loaded) = Play(data, "at 1.0 click\n" + Menu(1.5) + $"at 2.0 {MenuSaves}\nat 2.5 {SlotOneLoad}\n", "4");
        // The tower is missing from this list, so the choice was reached by loading the slot and
        // not by playing on.
        Assert.Equal(new[] { "title", "c1-shore", "c1-choice" }, Scenes(trace));
        Assert.Equal(2, (int)loaded["db"]!["story"]![0]!["courage"]!);
        // Loading must also close the menu and the saves page that were open at the time.
        Assert.Empty(loaded["plugins"]!);
        Assert.Equal("Courage: 2", (string?)Shown(loaded)["c1-choice/choice-score"]["text"]);
    }

    [Fact]
    public void The_settings_page_sets_a_volume_and_autoplay_and_switches_every_open_text_to_german()
    {
        using var data = new TempFolder();
        // After the settings page opens, the three clicks choose the third music step, autoplay on
        // and German, in that order.
        var script = Menu(0.5) + $"at 1.0 {MenuSettings}\nat 1.5 click 1480 250\nat 2.0 click 920 640\nat 2.5 click 1200 770\n";
        var (trace, state) = Play(data, script, "3.5");

        var writes = trace.Where(l => (string?)l["kind"] == "db").Select(l => ((string?)l["path"], (string?)l["value"])).ToList();
        Assert.Contains(("sys.env.music.1", "1"), writes);
        Assert.Contains(("sys.env.autoplay.1", "1"), writes);
        Assert.Equal("de", (string?)state["locale"]);
        Assert.Equal(new[] { "menu", "settings" }, state["plugins"]!.Select(p => (string?)p));
        var shown = Shown(state);
        // Both open pages are looked at, because the menu beneath the settings must change its
        // language too and not only the page on top.
        foreach (var (id, german) in new[]
        {
            ("menu/menu-resume", "Zurück zur Geschichte"),
            ("menu/menu-saves", "Speichern und laden"),
            ("settings/settings-title", "Einstellungen"),
            ("settings/settings-music", "Musik"),
            ("settings/settings-back", "Zurück"),
        })
        {
            Assert.Equal(german, (string?)shown[id]["text"]);
        }
    }

    [Theory]
    // Opened as the game starts: the starting settings; after choices on the page: those, as they are made.
    [InlineData("", "3", "music-2 sound-2 voice-2 autoplay-2 language-1")]
    [InlineData("at 1.5 click 1480 250\nat 2.0 click 920 640\nat 2.5 click 1200 770\n", "3.5", "music-3 sound-2 voice-2 autoplay-1 language-2")]
    [InlineData("--set sys.env.voice=0.2", "3", "music-2 sound-2 voice-1 autoplay-2 language-1")]
    public void The_settings_page_shows_the_current_choice_of_each_setting_and_dims_the_others(string more, string seconds, string chosen)
    {
        using var data = new TempFolder();
        // The first parameter serves two purposes: a value that starts with "--" is split into
        // command line arguments, and anything else is added to the script as clicks.
        var set = more.StartsWith("--", StringComparison.Ordinal) ? more.Split(' ') : Array.Empty<string>();
        var clicks = set.Length > 0 ? "" : more;
        var (_, state) = Play(data, Menu(0.5) + $"at 1.0 {MenuSettings}\n" + clicks, seconds, set);

        // The options are the elements whose id ends in a hyphen and one digit, such as
        // settings-music-2; the title and the Back button drop out.
        var options = state["elements"]!.Where(e => (string?)e["scene"] == "settings" && System.Text.RegularExpressions.Regex.IsMatch((string?)e["id"] ?? "", @"-\d$")).ToList();
        // A fixed count keeps an option from slipping out of the check; adding one to the page
        // means raising it.
        Assert.Equal(13, options.Count);
        // The chosen option is the one at full alpha. Cutting the prefix turns settings-music-2
        // into music-2, and the names come in the order of the state's elements.
        var standing = options.Where(e => (float)e["alpha"]! == 1f).Select(e => ((string)e["id"]!)["settings-".Length..]);
        Assert.Equal(chosen.Split(' '), standing);
        Assert.All(options.Where(e => (float)e["alpha"]! != 1f), e => Assert.True((float)e["alpha"]! < 0.5f));
    }

    [Theory]
    [InlineData("en", "History", "Back")]
    [InlineData("de", "Verlauf", "Zurück")]
    public void The_history_entries_light_up_under_the_pointer_and_keep_their_labels(string language, string history, string back)
    {
        // The pointer comes onto the menu's History entry, clicks it, then comes onto the history's Back.
        const string pointer = "at 1.0 drag 100 100 960 800 0.2\nat 2.0 click 960 800\nat 2.5 drag 100 100 960 960 0.2\n";
        // The same script is cut off at two moments. At 1.8 s the first drag has ended on the
        // menu's History entry; at 3.2 s the history is open and the second drag has ended on
        // Back.
        using var data = new TempFolder();
        var (_, onHistory) = Play(data, Menu(0.5) + pointer, "1.8", "--lang", language);
        var (_, onBack) = Play(data, Menu(0.5) + pointer, "3.2", "--lang", language);

        static (string? Face, string? Label) Entry(JObject state, string id)
        {
            var children = Shown(state)[id]["children"]!;
            return ((string?)children.Single(c => (string?)c["id"] == "entry-face")["url"], (string?)children.Single(c => (string?)c["id"] == "entry-label")["text"]);
        }
        Assert.Equal(("img/button-lit.png", history), Entry(onHistory, "menu/menu-history"));
        // The menu is still open under the history, but the pointer has left its entry, so the
        // plain face must be back with the label unchanged.
        Assert.Equal(("img/button.png", history), Entry(onBack, "menu/menu-history"));
        Assert.Equal(("img/button-lit.png", back), Entry(onBack, "history/history-back"));
    }

    [Theory]
    [InlineData("en", "Courage: 3")]
    [InlineData("de", "Mut: 3")]
    public void The_score_text_follows_each_database_write_of_the_courage(string language, string score)
    {
        using var data = new TempFolder();
        var (trace, state) = Play(data, ToTheChoice + $"at 5.0 {GatherCourage}\nat 5.5 {GatherCourage}\n", "6", "--lang", language);

        // Each click must write once and in order, so a doubled or lost write shows up as a
        // different list.
        Assert.Equal(new[] { 2, 3 }, trace.Where(l => (string?)l["path"] == "db.story.courage.1").Select(l => (int)l["value"]!));
        Assert.Equal("c1-choice", (string?)state["scene"]);
        // The text was already on screen when the courage changed, so it has to be filled in again
        // after each write, in the language of the run.
        Assert.Equal(score, (string?)Shown(state)["c1-choice/choice-score"]["text"]);
    }
}
