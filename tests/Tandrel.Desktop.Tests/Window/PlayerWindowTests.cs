using Newtonsoft.Json.Linq;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>The real player in a real window on the virtual display, given real X input.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class PlayerWindowTests
{
    private const string Story = """
        {
          "app": { "uuid": "window-story", "name": "Three scenes", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "name": "Opening", "type": "default", "seq": 0 },
            { "uuid": "s2", "name": "Middle", "type": "default", "seq": 1 },
            { "uuid": "s3", "name": "Ending", "type": "default", "seq": 2 }
          ]
        }
        """;

    [Fact]
    public async Task A_real_click_in_the_window_starts_the_next_scene()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Story);
        using var player = PlayerProcess.Play(folder.File("game.json"), folder.File("data"), "--seconds", "600");

        // The first scene takes clicks once its first frame has run; the player traces a line in that frame.
        player.WaitFor(IsScene("s1"), "the first scene");
        player.WaitFor(line => (long)line["frame"]! >= 1, "a line of frame 1 or later (the sign that the first scene is in place)");
        await Xdo.WaitForWindowAsync(player.Id, "Tandrel", 960, 540);
        await Xdo.RunAsync("click", "1");

        player.WaitFor(IsScene("s2"), "the second scene");
        Assert.Equal(new[] { "s1", "s2" }, player.Trace.Where(l => (string?)l["kind"] == "scene").Select(l => (string?)l["uuid"]));
    }

    private static Func<JObject, bool> IsScene(string uuid) => line => (string?)line["kind"] == "scene" && (string?)line["uuid"] == uuid;
}
