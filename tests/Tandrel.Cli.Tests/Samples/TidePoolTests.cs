using Newtonsoft.Json.Linq;
using Tandrel.DemoArt;

namespace Tandrel.Cli.Tests.Samples;

public class TidePoolTests
{
    /// <summary>The sample as the build stages it: its folder beside the pictures the build draws.</summary>
    private static void Stage(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(Fixtures.TidePool, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(Fixtures.TidePool, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Directory.CreateDirectory(Path.Combine(folder, "img"));
        foreach (var (name, draw) in TidePoolPictures.All)
            Pictures.Save(Path.Combine(folder, "img", name), draw);
    }

    /// <summary>Packs the staged sample and plays the archive headless with <paramref name="script"/>; the trace lines.</summary>
    private static List<JObject> PackAndPlay(TempFolder temp, string script)
    {
        var folder = Path.Combine(temp.Path, "tidepool");
        Stage(folder);
        var archive = temp.File("tidepool.ab");
        Assert.Equal(0, CommandLineRun.Of("pack", folder, archive).ExitCode);
        File.WriteAllText(temp.File("input.txt"), script);

        var run = CommandLineRun.Of("play", archive, "--headless", "--input", temp.File("input.txt"), "--trace", "-", "--data-dir", temp.File("data"));

        Assert.Equal(0, run.ExitCode);
        return run.OutputLines.Select(JObject.Parse).ToList();
    }

    private static List<string?> Scenes(List<JObject> trace) =>
        trace.Where(l => (string?)l["kind"] == "scene").Select(l => (string?)l["uuid"]).ToList();

    private static List<string> PluginMoves(List<JObject> trace) =>
        trace.Where(l => (string?)l["kind"] == "plugin").Select(l => $"{l["id"]} {l["action"]}").ToList();

    [Fact]
    public void The_sample_as_the_build_stages_it_has_no_problems_the_checker_finds()
    {
        using var game = new TempFolder();
        Stage(game.Path);

        var run = CommandLineRun.Of("check", game.Path);

        Assert.Equal(0, run.ExitCode);
        Assert.EndsWith("no problems found in 8 scenes", run.Output.Trim());
    }

    [Theory]
    // The choice's buttons: "Carry it to the sea" (y 300 to 420) and "Keep it in the bucket" (y 470 to 590).
    [InlineData(360, "ending-sea", 1)]
    [InlineData(530, "ending-bucket", 0)]
    public void Packed_and_played_headless_each_choice_reaches_its_own_ending_and_then_the_end(int buttonY, string ending, int kindness)
    {
        using var temp = new TempFolder();
        // Past the title, the rocks and the pool; the choice; then on through the ending to the end and past it.
        var trace = PackAndPlay(temp, $"at 1.0 click\nat 3.0 click\nat 5.0 click\nat 7.0 click 960 {buttonY}\nat 9.0 click\nat 11.0 click\nat 13.0 click\n");

        Assert.Equal(new[] { "title", "lt-rocks", "lt-pool", "lt-choice", ending, "the-end" }, Scenes(trace));
        Assert.Contains(trace, l => (string?)l["kind"] == "db" && (string?)l["path"] == "db.pool.kindness.1" && (int?)l["value"] == kindness);
        Assert.Equal("gameover", (string?)trace[^1]["reason"]);
        Assert.DoesNotContain(trace, l => (string?)l["level"] == "error");
    }

    [Theory]
    // Escape on the title, then the menu's "Quit" (y 570 to 690): the game ends there, past no scene.
    [InlineData("at 1.0 down escape\nat 1.1 up escape\nat 2.0 click 960 630\n", new[] { "title" }, 1)]
    // Escape on the rocks, "Back to the story" (y 400 to 520) closes it; the click after it goes on to the pool; Escape again and "Quit".
    [InlineData("at 1.0 click\nat 2.0 down escape\nat 2.1 up escape\nat 3.0 click 960 460\nat 4.0 click\nat 5.0 down escape\nat 5.1 up escape\nat 6.0 click 960 630\n", new[] { "title", "lt-rocks", "lt-pool" }, 2)]
    public void Escape_opens_the_menu_whose_quit_ends_the_game_and_whose_back_returns_to_the_story(string script, string[] scenes, int opens)
    {
        using var temp = new TempFolder();
        var trace = PackAndPlay(temp, script);

        Assert.Equal(scenes, Scenes(trace));
        // Each opening but the last is closed again by "Back to the story"; "Quit" leaves the last one open.
        var moves = Enumerable.Repeat("menu open;menu close", opens - 1).Append("menu open");
        Assert.Equal(string.Join(";", moves).Split(';'), PluginMoves(trace));
        Assert.Equal("exit", (string?)trace[^1]["reason"]);
        Assert.DoesNotContain(trace, l => (string?)l["level"] == "error");
    }

    [Theory]
    // The end's "Quit" (y 800 to 920) leaves the game; a click beside it finishes the story as before.
    [InlineData("click 960 860", "exit")]
    [InlineData("click 960 300", "gameover")]
    public void The_last_scene_shows_a_quit_button_that_leaves_the_game(string lastClick, string reason)
    {
        using var temp = new TempFolder();
        var trace = PackAndPlay(temp, $"at 1.0 click\nat 3.0 click\nat 5.0 click\nat 7.0 click 960 360\nat 9.0 click\nat 11.0 {lastClick}\nat 12.0 click\n");

        Assert.Equal("the-end", Scenes(trace)[^1]);
        Assert.Equal(reason, (string?)trace[^1]["reason"]);
        Assert.True(trace[^1]["t"]!.Value<double>() < 12.0, "the run ends at the click on the last scene");
        Assert.DoesNotContain(trace, l => (string?)l["level"] == "error");
    }
}
