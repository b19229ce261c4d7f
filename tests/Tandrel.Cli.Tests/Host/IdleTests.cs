using Newtonsoft.Json.Linq;
using Tandrel.Cli.Tests.Support;

namespace Tandrel.Cli.Tests.Host;

public class IdleTests
{
    // One scene whose text carries a fade of 0.3 s that repeats as often as the table says.
    private const string Game = """
        {
          "app": { "uuid": "cli-idle", "name": "Idle", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "name": "Lamp", "type": "stay", "seq": 0, "elements": [
              { "_cid": "lamp", "type": "text", "text": "Lamp", "style": { "left": "0", "top": "0", "width": "400", "height": "100" },
                "effects": [ { "type": "animate", "for": "fadeIn", "toAlpha": "1", "tweenConfig": { "duration": "300", "repeat": "REPEAT", "yoyo": "true" } } ] } ] }
          ]
        }
        """;

    [Theory]
    // An endless fade never finishes: the run is idle 5 s after the start all the same.
    [InlineData("-1", 5.0, 5.1)]
    // A few rounds keep the run busy for a while, and idle counts from their end.
    [InlineData("2", 5.5, 7.5)]
    public void A_headless_run_goes_idle_five_seconds_after_its_last_finite_tween(string repeat, double from, double to)
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(data.File("game"));
        File.WriteAllText(data.File("game/game.json"), Game.Replace("REPEAT", repeat));

        // A child process: a run that never goes idle fails after a minute instead of holding the suite.
        var run = ChildRun.Run(false, "play", data.File("game"), "--headless", "--until-idle", "--trace", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        var end = JObject.Parse(run.OutputLines[^1]);
        Assert.Equal("idle", (string?)end["reason"]);
        Assert.InRange((double)end["t"]!, from, to);
    }

    [Fact]
    public void The_demo_goes_idle_on_its_title_although_its_gull_and_its_music_repeat_forever()
    {
        using var data = new TempFolder();
        var demo = Demo.DemoStateTests.PackedDemo(data);

        var run = ChildRun.Run(false, "play", demo, "--headless", "--trace", "-", "--data-dir", data.File("data"));

        Assert.Equal(0, run.ExitCode);
        var end = JObject.Parse(run.OutputLines[^1]);
        Assert.Equal("idle", (string?)end["reason"]);
        Assert.InRange((double)end["t"]!, 5.0, 10.0);
    }
}
