/*
 * Runs the real player process on a three-scene story, clicks on to the second scene, terminates
 * the player and inspects the saved file. The player's JSON output lines set the pace: the test
 * waits for a matching line before it goes on. A value written by the second scene is the marker
 * that shows whether progress reached the disk.
 */
using Newtonsoft.Json.Linq;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>The player's window closed in the middle of a game.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class WindowCloseTests
{
    /// <summary>
    /// Entering s2 sets autoplayDelay to 4321. The trailing 1 of the target path is the first
    /// entry, which the saved file holds as env[0].
    /// </summary>
    private const string Story = """
        {
          "app": { "uuid": "window-close", "name": "Closed mid-game", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "name": "Opening", "type": "default", "seq": 0 },
            { "uuid": "s2", "name": "Middle", "type": "default", "seq": 1,
              "mounted": [ { "type": "db", "to": "sys.env.autoplayDelay.1", "from": { "from": "4321" } } ] },
            { "uuid": "s3", "name": "Ending", "type": "default", "seq": 2 }
          ]
        }
        """;

    [Fact]
    public async Task Closing_the_window_mid_game_saves_the_progress_and_exits_cleanly()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Story);
        var sys = Path.Combine(folder.File("data"), "window-close-sys");
        // 600 seconds is far longer than the test needs, so the run does not reach its own time
        // limit before it is terminated.
        using var player = PlayerProcess.Play(folder.File("game.json"), folder.File("data"), "--seconds", "600");
        player.WaitFor(IsScene("s1"), "the first scene");
        player.WaitFor(line => (long)line["frame"]! >= 1, "a line of frame 1 or later");
        await Xdo.WaitForWindowAsync(player.Id, "Tandrel", 960, 540);
        await Xdo.RunAsync("click", "1");
        player.WaitFor(IsScene("s2"), "the second scene");
        // The second scene's mounted jobs run in its first frames.
        await Task.Delay(1000);
        // Taken before closing: 4321 must be missing here and present afterwards, which proves
        // that closing wrote it and not an earlier save.
        var before = File.Exists(sys) ? File.ReadAllText(sys) : "";

        // What a desktop session does to the program when it ends; the window closes as by its close button.
        player.Terminate();

        var end = player.WaitFor(line => (string?)line["kind"] == "end", "the end of the run");
        Assert.Equal("exit", (string?)end["reason"]);
        Assert.True(player.WaitForExit(TimeSpan.FromSeconds(30)), "the player did not exit");
        Assert.Equal(0, player.ExitCode);
        Assert.DoesNotContain("4321", before);
        var saved = JObject.Parse(File.ReadAllText(sys));
        Assert.Equal("4321", (string?)saved.SelectToken("env[0].autoplayDelay"));
    }

    private static Func<JObject, bool> IsScene(string uuid) => line => (string?)line["kind"] == "scene" && (string?)line["uuid"] == uuid;
}
