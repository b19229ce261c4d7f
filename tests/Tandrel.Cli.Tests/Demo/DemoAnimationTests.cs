/*
 * Holds the frame rectangles of the title's lamp in game.json against the sprite sheet that
 * Pictures.All draws for it. The test finds the lamp element, draws the picture its url names and
 * checks each rectangle on it, so the sheet's layout and the document have to change together.
 */
using Newtonsoft.Json.Linq;
using Tandrel.DemoArt;

namespace Tandrel.Cli.Tests.Demo;

public class DemoAnimationTests
{
    [Fact]
    public void The_title_lamps_frames_lie_on_the_sheet_the_build_draws_and_each_shows_a_glow()
    {
        var document = JObject.Parse(File.ReadAllText(Path.Combine(Fixtures.Demo, "game.json")));
        var lamp = document["scenes"]!.Single(s => (string?)s["uuid"] == "title")["elements"]!.Single(e => (string?)e["_cid"] == "title-lamp");
        using var sheet = Pictures.All.Single(p => "img/" + p.Name == (string?)lamp["url"]).Draw();

        var frames = ((JObject)lamp["config"]!["frames"]!).Properties().Select(p => p.Value["frame"]!).ToList();

        Assert.Equal(Pictures.LampFrames, frames.Count);
        foreach (var frame in frames)
        {
            var (x, y, w, h) = ((int)frame["x"]!, (int)frame["y"]!, (int)frame["w"]!, (int)frame["h"]!);
            // The bounds come first, so the pixel read below lies on the sheet.
            Assert.True(x >= 0 && y >= 0 && x + w <= sheet.Width && y + h <= sheet.Height, $"frame {frame} leaves the {sheet.Width}×{sheet.Height} sheet");
            // Alpha runs from 0 to 255, so the centre must be about 40 percent opaque.
            Assert.True(sheet.GetPixel(x + w / 2, y + h / 2).Alpha > 100, $"frame {frame} shows no glow at its centre");
        }
    }
}
