using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>The real player's window on the virtual display (1920 × 1080), opened where window.json says.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class WindowGeometryWindowTests
{
    private const string Story = """
        { "app": { "uuid": "window-geometry", "name": "Geometry", "default_lang": "en" },
          "scenes": [ { "uuid": "s1", "name": "Opening", "type": "default", "seq": 0 } ] }
        """;

    [Theory]
    // Where it was left.
    [InlineData(100, 80, false, 100, 80)]
    // Left on a monitor that is gone: centred on the display there is.
    [InlineData(5000, 3000, false, 560, 315)]
    // Full screen again, keeping the windowed place for when it leaves full screen.
    [InlineData(100, 80, true, 100, 80)]
    public void The_window_opens_at_its_stored_size_and_place_and_stores_where_it_was_on_closing(int x, int y, bool fullScreen, int openedX, int openedY)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Story);
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var file = WindowGeometryFile.PathIn(data);
        WindowGeometryFile.Write(file, new WindowGeometry(x, y, 800, 450, fullScreen));
        var shot = folder.File("shot.png");

        using (var player = PlayerProcess.Play(folder.File("game.json"), data, "--seconds", "1", "--screenshot", shot))
            player.WaitForExit();

        using (var picture = SKBitmap.Decode(shot))
            Assert.Equal(fullScreen ? (1920, 1080) : (800, 450), (picture.Width, picture.Height));
        // Read back from the window as it stood, not copied from the file.
        var stored = JObject.Parse(File.ReadAllText(file));
        Assert.Equal((openedX, openedY, 800, 450, fullScreen), ((int)stored["x"]!, (int)stored["y"]!, (int)stored["width"]!, (int)stored["height"]!, (bool)stored["fullScreen"]!));
    }
}
