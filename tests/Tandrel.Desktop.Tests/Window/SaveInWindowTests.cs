/*
 * Plays a one-scene game whose mounted commands save to slot w and then exit, in a player process
 * with a real window. The test follows the run through the trace, waits for the process to leave,
 * and only then reads the save file and decodes the slot's picture.
 */
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>A save taken in a real window keeps a picture of the window; an exit right after it closes the window once the slot is stored.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class SaveInWindowTests
{
    private const string Game = """
        {
          "app": { "uuid": "window-save", "name": "Save and leave", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "name": "Only", "type": "stay", "seq": 0,
              "mounted": [
                { "type": "sys", "command": "save", "args": { "key": "w" } },
                { "type": "sys", "command": "exit" }
              ] }
          ]
        }
        """;

    [Fact]
    public void The_slot_shows_the_window_reduced_and_the_exit_command_closes_it()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Game);
        using var player = PlayerProcess.Play(folder.File("game.json"), folder.File("data"), "--seconds", "60");

        player.WaitFor(line => (string?)line["kind"] == "end", "the end of the run");
        // The reason tells the exit command from another end, such as the limit of 60 seconds.
        Assert.Equal("exit", (string?)player.Trace[^1]["reason"]);
        Assert.True(player.WaitForExit(TimeSpan.FromSeconds(20)), "the player did not leave");

        var sys = JObject.Parse(File.ReadAllText(Path.Combine(folder.File("data"), "window-save-sys")));
        // Single fails when the slot is missing and also when the key was stored twice.
        var slot = (JObject)((JArray)sys["save"]!).Single(s => (string?)s["key"] == "w");
        using var picture = SKBitmap.Decode(Convert.FromBase64String((string)slot["snapshot"]!));
        Assert.True(picture.Width >= 100 && picture.Height >= 50, $"a picture of {picture.Width}×{picture.Height}");
        // The picture belongs inside the slot as Base64, so no separate bitmap may be left in the
        // data folder.
        Assert.False(File.Exists(Path.Combine(folder.File("data"), "screenshot.bmp")));
    }
}
