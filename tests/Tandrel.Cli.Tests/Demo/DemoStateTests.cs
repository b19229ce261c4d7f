using Newtonsoft.Json.Linq;
using Tandrel.DemoArt;

namespace Tandrel.Cli.Tests.Demo;

public class DemoStateTests
{
    /// <summary>The demo packed with the pictures the build draws, as the player ships it.</summary>
    private static string PackedDemo(TempFolder temp)
    {
        var folder = Path.Combine(temp.Path, "demo");
        Directory.CreateDirectory(Path.Combine(folder, "img"));
        File.Copy(Path.Combine(Fixtures.Demo, "game.json"), Path.Combine(folder, "game.json"));
        foreach (var (name, draw) in Pictures.All)
            Pictures.Save(Path.Combine(folder, "img", name), draw);
        var archive = temp.File("demo.ab");
        Assert.Equal(0, CommandLineRun.Of("pack", folder, archive).ExitCode);
        return archive;
    }

    [Fact]
    public void The_final_state_lists_the_shore_scenes_pictures_and_the_menus_shade_where_the_author_put_them()
    {
        using var temp = new TempFolder();
        var archive = PackedDemo(temp);
        File.WriteAllText(temp.File("input.txt"), "at 1.0 click\nat 2.0 down escape\nat 2.1 up escape\n");

        var run = CommandLineRun.Of("play", archive, "--headless", "--seconds", "3", "--input", temp.File("input.txt"), "--state", "-", "--data-dir", temp.File("data"));

        Assert.Equal(0, run.ExitCode);
        var state = JObject.Parse(run.Output);
        Assert.Equal("c1-shore", (string?)state["scene"]);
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
}
