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
        var folder = Path.Combine(temp.Path, "tidepool");
        Stage(folder);
        var archive = temp.File("tidepool.ab");
        Assert.Equal(0, CommandLineRun.Of("pack", folder, archive).ExitCode);
        // Past the title, the rocks and the pool; the choice; then on through the ending to the end and past it.
        File.WriteAllText(temp.File("input.txt"), $"at 1.0 click\nat 3.0 click\nat 5.0 click\nat 7.0 click 960 {buttonY}\nat 9.0 click\nat 11.0 click\nat 13.0 click\n");

        var run = CommandLineRun.Of("play", archive, "--headless", "--input", temp.File("input.txt"), "--trace", "-", "--data-dir", temp.File("data"));

        Assert.Equal(0, run.ExitCode);
        var trace = run.OutputLines.Select(JObject.Parse).ToList();
        var scenes = trace.Where(l => (string?)l["kind"] == "scene").Select(l => (string?)l["uuid"]).ToList();
        Assert.Equal(new[] { "title", "lt-rocks", "lt-pool", "lt-choice", ending, "the-end" }, scenes);
        Assert.Contains(trace, l => (string?)l["kind"] == "db" && (string?)l["path"] == "db.pool.kindness.1" && (int?)l["value"] == kindness);
        Assert.Equal("gameover", (string?)trace[^1]["reason"]);
        Assert.DoesNotContain(trace, l => (string?)l["level"] == "error");
    }
}
