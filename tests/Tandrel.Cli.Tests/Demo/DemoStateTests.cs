/*
 * Plays a freshly packed demo archive headless and compares the final state document with the
 * positions and sizes written in the game. PackedDemo stages the sample's files and the drawn
 * pictures in a temporary folder and packs them through the real pack command, so each test covers
 * packing and playing together. The tests then parse the state from standard output and look at
 * the error output for pictures or skeletons that failed to load.
 */
using Newtonsoft.Json.Linq;
using Tandrel.DemoArt;

namespace Tandrel.Cli.Tests.Demo;

public class DemoStateTests
{
    /// <summary>The demo packed with the pictures the build draws, as the player ships it.</summary>
    internal static string PackedDemo(TempFolder temp)
    {
        var folder = Path.Combine(temp.Path, "demo");
        Directory.CreateDirectory(Path.Combine(folder, "img"));
        // Everything of samples/demo, as the build stages it.
        foreach (var file in Directory.EnumerateFiles(Fixtures.Demo, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolder layout, which the urls in the game document
            // depend on.
            var target = Path.Combine(folder, Path.GetRelativePath(Fixtures.Demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        // Drawn after the copy, so a drawn picture replaces a staged file of the same name.
        foreach (var (name, draw) in Pictures.All)
            Pictures.Save(Path.Combine(folder, "img", name), draw);
        var archive = temp.File("demo.ab");
        // Checked here so that a failed pack is reported as such and not as a puzzling play
        // failure later.
        Assert.Equal(0, CommandLineRun.Of("pack", folder, archive).ExitCode);
        return archive;
    }

    [Fact]
    public void The_final_state_lists_the_shore_scenes_pictures_and_the_menus_shade_where_the_author_put_them()
    {
        using var temp = new TempFolder();
        var archive = PackedDemo(temp);
        // The click leaves the title for c1-shore. Escape then opens the menu over it, so the
        // state taken at 3 seconds lists elements of both scenes.
        File.WriteAllText(temp.File("input.txt"), "at 1.0 click\nat 2.0 down escape\nat 2.1 up escape\n");

        var run = CommandLineRun.Of("play", archive, "--headless", "--seconds", "3", "--input", temp.File("input.txt"), "--state", "-", "--data-dir", temp.File("data"));

        Assert.Equal(0, run.ExitCode);
        var state = JObject.Parse(run.Output);
        Assert.Equal("c1-shore", (string?)state["scene"]);
        // Each element becomes one space-joined line. A missing or empty url joins as nothing,
        // which gives the menu-shade line its two spaces.
        var pictures = state["elements"]!
            .Where(e => (string?)e["type"] is "bg" or "img")
            .Select(e => string.Join(" ", e["scene"], e["id"], e["type"], e["url"], e["x"], e["y"], e["width"], e["height"], e["alpha"], e["visible"]))
            .ToList();
        Assert.Equal(new[]
        {
            "c1-shore shore-bg bg img/shore.png 0 0 1920 1080 1 True",
            "c1-shore shore-panel img img/panel.png 80 770 1760 260 1 True",
            "c1-shore shore-namebox img img/namebox.png 120 700 420 84 1 True",
            "menu menu-shade bg  0 0 1920 1080 1 True",
        }, pictures);
        // Every picture came from the archive: none fell back to the placeholder with an error line.
        Assert.DoesNotContain("img/", run.Error);
    }

    [Fact]
    public void The_title_shows_its_gull_from_the_archive_at_the_authored_size()
    {
        using var temp = new TempFolder();
        var archive = PackedDemo(temp);

        var run = CommandLineRun.Of("play", archive, "--headless", "--seconds", "1", "--state", "-", "--data-dir", temp.File("data"));

        Assert.Equal(0, run.ExitCode);
        // Single also fails when the id is missing or occurs twice, so this checks that there is
        // exactly one gull.
        var gull = JObject.Parse(run.Output)["elements"]!.Single(e => (string?)e["id"] == "title-gull");
        Assert.Equal("skeleton sk/gull 1740 330 360 160 True", string.Join(" ", gull["type"], gull["url"], gull["x"], gull["y"], gull["width"], gull["height"], gull["visible"]));
        Assert.DoesNotContain("skeleton", run.Error);
    }
}
