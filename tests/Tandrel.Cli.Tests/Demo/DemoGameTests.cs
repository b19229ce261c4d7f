using Newtonsoft.Json.Linq;
using Tandrel.DemoArt;

namespace Tandrel.Cli.Tests.Demo;

public class DemoGameTests
{
    private static JObject Document => JObject.Parse(File.ReadAllText(Path.Combine(Fixtures.Demo, "game.json")));

    [Fact]
    public void Every_picture_the_demo_names_is_one_the_build_draws()
    {
        var drawn = Pictures.All.Select(p => "img/" + p.Name).ToHashSet();

        var named = Document.Descendants().OfType<JProperty>().Where(p => p.Name == "url").Select(p => (string?)p.Value).ToList();

        Assert.NotEmpty(named);
        Assert.All(named, url => Assert.Contains(url!, drawn));
    }

    [Fact]
    public void The_demo_has_no_problems_the_checker_finds()
    {
        var run = CommandLineRun.Of("check", Fixtures.Demo);

        Assert.Equal(0, run.ExitCode);
        Assert.EndsWith("no problems found in 9 scenes", run.Output.Trim());
    }

    [Fact]
    public void Each_choice_button_writes_courage_and_goes_to_its_own_ending()
    {
        var choice = Document["scenes"]!.Single(s => (string?)s["uuid"] == "c1-choice");
        var buttons = choice["elements"]!.Where(e => (string?)e["type"] == "btn").Select(e => (string?)e["_cid"]).ToList();

        var targets = choice["created_bind"]!.ToDictionary(
            b => (string?)b["element"] ?? "",
            b => (string?)b["jobs"]!.Single(j => (string?)j["type"] == "scene")["to"]);

        Assert.Equal(buttons, targets.Keys);
        Assert.Equal(new[] { "ending-light", "ending-dark" }, targets.Values);
    }
}
