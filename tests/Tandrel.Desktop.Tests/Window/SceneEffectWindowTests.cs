using SkiaSharp;
using Tandrel.Desktop.Tests.Support;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>Scene effects as the window draws them.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class SceneEffectWindowTests
{
    // A white flash over the dark scene, fading out over 10 seconds: two seconds in it is part way.
    private const string Story = """
        {
          "app": { "uuid": "window-flash", "name": "Flash", "default_lang": "en" },
          "scenes": [
            { "uuid": "s1", "name": "Flash", "type": "stay", "seq": 0,
              "effects": [ { "type": "animate", "for": "flash", "flashColor": "#ffffff", "tweenConfig": { "duration": "10000" } } ] }
          ]
        }
        """;

    [Fact]
    public void A_screenshot_in_the_middle_of_a_flash_shows_the_colour_blended_with_the_scene()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Story);
        var shotPath = folder.File("flash.png");
        using (var player = PlayerProcess.Play(folder.File("game.json"), folder.File("data"), "--seconds", "2", "--screenshot", shotPath))
        {
            player.WaitFor(line => (string?)line["kind"] == "scene", "the scene");
            player.WaitForExit();
        }

        using var shot = SKBitmap.Decode(shotPath);
        Assert.NotNull(shot);
        var centre = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        // Neither the white of the flash nor the dark of the scene: the two blended, grey.
        Assert.InRange(centre.Red, (byte)30, (byte)235);
        Assert.InRange(Math.Abs(centre.Red - centre.Green) + Math.Abs(centre.Red - centre.Blue), 0, 6);
    }
}
