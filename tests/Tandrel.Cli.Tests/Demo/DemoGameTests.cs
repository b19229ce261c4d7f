/*
 * Checks the demo game both as a document and as a game being played. The document tests read
 * game.json and compare it with the pictures and sounds the art code makes, or look at its
 * translations, bindings and backdrops. Two tests run the check command, once with the art beside
 * the document and once without. The played tests write a timed input script, run the game
 * headless for a set number of seconds and read the state or trace it prints, so their times
 * depend on the pace of the demo's scenes.
 */
using Newtonsoft.Json.Linq;
using Tandrel.DemoArt;

namespace Tandrel.Cli.Tests.Demo;

public class DemoGameTests
{
    /// <summary>
    /// Each read parses the file again, so a test that needs the document more than once keeps it
    /// in a local.
    /// </summary>
    private static JObject Document => JObject.Parse(File.ReadAllText(Path.Combine(Fixtures.Demo, "game.json")));

    [Fact]
    public void Every_picture_the_demo_names_is_one_the_build_draws()
    {
        var drawn = Pictures.All.Select(p => "img/" + p.Name).Concat(Sounds.All.Select(s => "snd/" + s.Name)).ToHashSet();

        // A skeleton's url names its material, whose files are checked below.
        var named = Document.Descendants().OfType<JProperty>()
            .Where(p => p.Name == "url" && (string?)p.Parent!["type"] != "skeleton")
            .Select(p => (string?)p.Value)
            // A template (a save slot's picture) names no file.
            .Where(url => url?.StartsWith('$') != true).ToList();

        // Assert.All passes on an empty list, so this guards against a query that finds nothing. A
        // null url gets through the filter above, since null is not true, and then fails in the
        // next check.
        Assert.NotEmpty(named);
        Assert.All(named, url => Assert.Contains(url!, drawn));
    }

    [Fact]
    public void Every_skeleton_the_demo_names_has_a_material_whose_files_the_build_draws_or_ships()
    {
        // Paths inside a material start with a slash, unlike the urls of elements, hence the other
        // prefix.
        var drawn = Pictures.All.Select(p => "/img/" + p.Name).ToHashSet();
        var document = Document;
        var skeletons = document.Descendants().OfType<JObject>().Where(o => (string?)o["type"] == "skeleton").Select(o => (string?)o["url"]).ToList();

        Assert.NotEmpty(skeletons);
        foreach (var url in skeletons)
        {
            // Single throws when no material has this path and also when two share it.
            var material = document["appMaterials"]!.Single(m => (string?)m["upload"]!["path"] == url);
            var files = material["upload"]!["meta"]!["files"]!.Select(f => (string)f["path"]!).ToList();
            Assert.Contains(files, f => f.EndsWith(".json"));
            // The slash has to go before the paths are joined: Path.Combine drops the folder when
            // its second part is rooted and would look at the root of the disk.
            Assert.All(files, f => Assert.True(drawn.Contains(f) || File.Exists(Path.Combine(Fixtures.Demo, f.TrimStart('/'))), f));
        }
    }

    [Fact]
    public void The_demo_has_no_problems_the_checker_finds()
    {
        // The demo as the build packs it: its folder beside the pictures and sounds the build makes.
        using var game = new TempFolder();
        // The files are copied because the art is added beside them; the demo's own folder stays
        // as it is for the tests that need it without pictures.
        foreach (var file in Directory.EnumerateFiles(Fixtures.Demo, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(game.Path, Path.GetRelativePath(Fixtures.Demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // CreateDirectory does nothing for a folder that exists, so this works whether or not the
        // copy above already made one.
        Directory.CreateDirectory(Path.Combine(game.Path, "img"));
        foreach (var (name, draw) in Pictures.All)
            Pictures.Save(Path.Combine(game.Path, "img", name), draw);
        Directory.CreateDirectory(Path.Combine(game.Path, "snd"));
        foreach (var (name, make) in Sounds.All)
            Sounds.Save(Path.Combine(game.Path, "snd", name), make);

        var run = CommandLineRun.Of("check", game.Path);

        Assert.Equal(0, run.ExitCode);
        // The scene count is part of the expected text, so adding or removing a scene in the demo
        // means changing it here.
        Assert.EndsWith("no problems found in 9 scenes", run.Output.Trim());
    }

    [Fact]
    public void The_demo_folder_alone_lacks_only_the_pictures_and_sounds_the_build_makes()
    {
        var run = CommandLineRun.Of("check", Fixtures.Demo);
        // The last line of the output is the summary and not a finding, so it is cut off.
        var findings = run.OutputLines[..^1];

        var drawn = Pictures.All.Select(p => "img/" + p.Name).Concat(Sounds.All.Select(s => "snd/" + s.Name)).ToHashSet();

        // Files that are missing give warnings only, and warnings leave the exit code at 0.
        Assert.Equal(0, run.ExitCode);
        Assert.NotEmpty(findings);
        Assert.All(findings, line =>
        {
            // The group takes the name between the quotes, such as img/button.png. A finding of
            // another kind does not match and fails with its own line as the message.
            var named = System.Text.RegularExpressions.Regex.Match(line, "^warning: .* names the file \"([^\"]+)\".*, which is not in ");
            Assert.True(named.Success, line);
            Assert.Contains(named.Groups[1].Value, drawn);
        });
    }

    [Fact]
    public void Each_choice_button_writes_courage_and_goes_to_its_own_ending()
    {
        var choice = Document["scenes"]!.Single(s => (string?)s["uuid"] == "c1-choice");
        var buttons = choice["elements"]!.Where(e => (string?)e["type"] == "btn").Select(e => (string?)e["_cid"]).ToList();

        // The button that only gathers courage leaves the scene to the two choices.
        var targets = choice["created_bind"]!.Where(b => b["jobs"]!.Any(j => (string?)j["type"] == "scene")).ToDictionary(
            b => (string?)b["element"] ?? "",
            b => (string?)b["jobs"]!.Single(j => (string?)j["type"] == "scene")["to"]);

        // Both sides are compared in order, so the bindings must stand in the document in the same
        // order as their buttons. ToDictionary above throws if one button has two bindings that
        // change the scene.
        Assert.Equal(buttons.Where(b => b != "choice-heart"), targets.Keys);
        Assert.Equal(new[] { "ending-light", "ending-dark" }, targets.Values);
    }

    /// <summary>
    /// The run stops at 1.7 s, before the line would be complete by itself. In the first case the
    /// click at 1.3 only completes it and the shore stays; in the second the click at 1.5 finds it
    /// complete and moves on to the tower.
    /// </summary>
    [Theory]
    // The shore's line types out from about 1.03 s to 1.8 s: a click meanwhile shows it whole, the next one goes on.
    [InlineData("at 1.0 click\nat 1.3 click\n", "c1-shore")]
    [InlineData("at 1.0 click\nat 1.3 click\nat 1.5 click\n", "c1-tower")]
    public void A_click_during_the_dialogue_shows_the_whole_line_and_the_next_click_goes_on(string clicks, string scene)
    {
        using var data = new TempFolder();
        var script = data.File("input.txt");
        File.WriteAllText(script, clicks);

        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--seconds", "1.7", "--input", script, "--state", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        // The state is the only thing sent to standard output here, so the whole output parses as
        // one object.
        Assert.Equal(scene, (string?)JObject.Parse(run.Output)["scene"]);
    }

    [Fact]
    public void Played_headless_to_the_choice_the_final_state_shows_its_texts_and_buttons_where_the_author_put_them()
    {
        using var data = new TempFolder();
        var script = data.File("input.txt");
        // Two clicks reach the tower, which goes on to the choice by itself 2.5 s later.
        File.WriteAllText(script, "at 1.0 click\nat 2.0 click\n");

        // The tower starts at about 2.0 s and waits 2.5 s, so five seconds leave about half a
        // second in the choice.
        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--seconds", "5", "--input", script, "--state", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        var state = JObject.Parse(run.Output);
        Assert.Equal("c1-choice", (string?)state["scene"]);
        // Keyed by id, which also makes the test throw if two texts or buttons share one.
        var shown = state["elements"]!
            .Where(e => (string?)e["type"] is "text" or "btn")
            .ToDictionary(e => (string?)e["id"] ?? "", e => ((string?)e["type"], (string?)e["text"], (float)e["x"]!, (float)e["y"]!, (bool)e["visible"]!));
        Assert.Equal(("text", "Mira", 140f, 712f, true), shown["choice-name"]);
        Assert.Equal(("text", "What will Mira do?", 160f, 810f, true), shown["choice-line"]);
        Assert.Equal(("btn", "Relight the lamp", 640f, 300f, true), shown["choice-light"]);
        Assert.Equal(("btn", "Wait for dawn", 640f, 470f, true), shown["choice-wait"]);
        var button = state["elements"]!.Single(e => (string?)e["id"] == "choice-light");
        // The left edge at 640 plus half of 640 is 960, and the top at 300 plus half of 120 is
        // 360: the point at which DemoHistoryTests clicks this button.
        Assert.Equal((640f, 120f), ((float)button["width"]!, (float)button["height"]!));
    }

    [Fact]
    public void Space_held_through_the_tower_does_not_sit_out_its_pause_before_the_choice()
    {
        using var data = new TempFolder();
        var script = data.File("input.txt");
        // Space goes down at 1.4 s, while the shore's line is still typing, and stays down until
        // 4.0 s, so it is held before, during and after the tower.
        File.WriteAllText(script, "at 1.0 click\nat 1.4 down space\nat 4.0 up space\n");

        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--seconds", "4", "--input", script, "--trace", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        // Maps each scene to the second it started. A scene that started twice would throw here,
        // so the gap measured below is between two single starts.
        var started = run.OutputLines.Where(l => l.StartsWith('{')).Select(JObject.Parse).Where(l => (string?)l["kind"] == "scene")
            .ToDictionary(l => (string)l["uuid"]!, l => (double)l["t"]!);
        // The tower waits 2.5 s for a reader; fast-forward goes on within a few frames.
        Assert.InRange(started["c1-choice"] - started["c1-tower"], 0, 0.2);
    }

    [Fact]
    public void The_dialogue_log_of_a_whole_play_through_holds_the_texts_as_shown()
    {
        using var data = new TempFolder();
        var script = data.File("input.txt");
        // Clicks at 1.0, 2.0 and so on to 20.0 push through dialogue. The literal .0 keeps the
        // script the same under cultures that write a decimal comma.
        File.WriteAllLines(script, Enumerable.Range(1, 20).Select(i => $"at {i}.0 click"));

        // Five seconds remain after the last click for timed scenes to finish.
        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--seconds", "25", "--input", script, "--state", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        var log = JObject.Parse(run.Output)["sys"]!["game_log"]!.ToList();
        Assert.True(log.Count >= 5, run.Output);
        Assert.Contains(log, l => (string?)l["content"] == "The storm rolls in. Mira climbs the tower stairs." && (string?)l["title"] == "Mira");
        // A $ or { in an entry means that the template was logged in place of its filled-in text.
        // An entry may lack a title or content, so nulls pass.
        Assert.All(log, l => Assert.DoesNotContain(new[] { (string?)l["title"], (string?)l["content"] }, t => t != null && (t.Contains('$') || t.Contains('{'))));
    }

    [Fact]
    public void Every_text_a_player_reads_has_a_german_translation()
    {
        var document = Document;
        // Scenes, plugins and components can each hold elements; one without any adds an empty
        // array and does not break the query.
        var elements = document["scenes"]!.Concat(document["plugins"]!).Concat(document["components"]!)
            .SelectMany(s => s["elements"] ?? new JArray()).ToList();
        // Names and numbers come from the database; the language buttons name each language in its own words.
        var readable = elements
            .Where(e => (string?)e["type"] is "text" or "btn" && !((string?)e["_cid"])!.StartsWith("settings-language-"))
            .Where(e => System.Text.RegularExpressions.Regex.IsMatch(System.Text.RegularExpressions.Regex.Replace((string?)e["text"] ?? "", @"\$\{[^}]*\}", ""), "[A-Za-z]"))
            .ToList();
        // A placed component gets its label through params, and its translation is then filed
        // under the key "params.label" and not "text".
        var labelled = elements.Where(e => e["params"]?["label"] != null).ToList();

        // Text made up of nothing but a ${...} expression has no letters left once that is cut
        // out, so it needs no translation, while a word beside the expression keeps the element in
        // the list.
        Assert.NotEmpty(readable);
        Assert.All(readable, e => Assert.True(Translated(e, "text"), (string?)e["_cid"]));
        Assert.All(labelled, e => Assert.True(Translated(e, "params.label"), (string?)e["_cid"]));

        // An entry counts only with the right key, the language "de" and a value that is not
        // blank. Without a t list the result of Any is null, which compares as not translated.
        static bool Translated(JToken element, string key) =>
            element["t"]?.Any(t => (string?)t["key"] == key && (string?)t["lang"] == "de" && !string.IsNullOrWhiteSpace((string?)t["value"])) == true;
    }

    [Fact]
    public void The_screens_opened_from_the_menu_hide_it_behind_an_opaque_backdrop()
    {
        // The menu is the page that has to be hidden, so it is exempt from the rule itself.
        var plugins = Document["plugins"]!.Where(p => (string?)p["uuid"] != "menu").ToList();

        Assert.NotEmpty(plugins);
        Assert.All(plugins, plugin =>
        {
            // The backdrop has to be the first element in the list; a plugin without elements
            // makes First throw.
            var backdrop = plugin["elements"]!.First();
            Assert.Equal("bg", (string?)backdrop["type"]);
            // These four values cover the whole 1920 by 1080 stage, so no edge of the menu shows
            // beside the page.
            Assert.Equal(("0", "0", "1920", "1080"), ((string?)backdrop["style"]!["left"], (string?)backdrop["style"]!["top"], (string?)backdrop["style"]!["width"], (string?)backdrop["style"]!["height"]));
            // A see-through shade let the menu's buttons show through the page above it.
            Assert.Matches("^#[0-9a-fA-F]{6}$", (string?)backdrop["style"]!["backgroundColor"]);
        });
    }

    /// <summary>
    /// "Wait for dawn" has its corner at 640, 470, so 960 530 lies on the button. Each run ends 0.3
    /// s after its last pointer event, which gives the face time to change.
    /// </summary>
    [Theory]
    // The pointer comes onto "Wait for dawn" with the press; a release far off leaves it and clicks nothing.
    [InlineData("at 5.0 press 960 530\n", "5.3", "img/button-lit.png")]
    [InlineData("at 5.0 press 960 530\nat 5.2 release 100 100\n", "5.5", "img/button.png")]
    public void A_choice_button_lights_up_while_the_pointer_is_over_it(string pointer, string seconds, string face)
    {
        using var data = new TempFolder();
        var script = data.File("input.txt");
        // The pointer lines start at 5.0 s, after the tower has handed over to the choice at about
        // 4.5 s.
        File.WriteAllText(script, "at 1.0 click\nat 2.0 click\n" + pointer);

        var run = CommandLineRun.Of("play", Fixtures.Demo, "--headless", "--seconds", seconds, "--input", script, "--state", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        var state = JObject.Parse(run.Output);
        Assert.Equal("c1-choice", (string?)state["scene"]);
        var faces = state["elements"]!.Where(e => (string?)e["type"] == "btn").ToDictionary(e => (string?)e["id"] ?? "", e => (string?)e["url"]);
        Assert.Equal(face, faces["choice-wait"]);
        // All other buttons must share the one unlit face. The list would be empty, and the check
        // fail, if the scene had no other button.
        Assert.Equal(new[] { "img/button.png" }, faces.Where(f => f.Key != "choice-wait").Select(f => f.Value).Distinct());
    }
}
