/*
 * Tests the developer overlay that F3 toggles, mostly against a small in-memory game driven frame
 * by frame through StartUpRig. Start builds the folder, rig and overlay, the tests send keys or
 * log lines and step the loop, and then they read the overlay's texts or the panel's place on the
 * screen. The last test instead runs the whole command line and looks at a screenshot pixel to see
 * whether the overlay appeared.
 */
using Newtonsoft.Json.Linq;
using Render.Models;
using Tandrel.Cli.Tests.Support;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Host;

namespace Tandrel.Cli.Tests.Host;

public class DevOverlayTests
{
    // A scene with a job the player does not know (an error), a table of two rows, and a menu that Escape opens.
    private const string Game = """
        {
          "app": { "uuid": "dev-overlay", "name": "Overlay", "default_lang": "en" },
          "db": { "hero": { "type": "array", "items": { "type": "object", "properties": {
                    "id": { "type": "integer" }, "name": { "type": "string" }, "gold": { "type": "integer" } } },
                  "default": [ { "id": 1, "name": "Ada", "gold": 7 }, { "id": 2, "name": "Bo", "gold": 12 } ] } },
          "scenes": [ { "uuid": "s1", "name": "Opening", "type": "default", "seq": 0, "mounted": [ { "type": "dbb" } ] } ],
          "plugins": [ { "id": "menu", "uuid": "menu-1", "name": "Menu", "type": "stay" } ]
        }
        """;

    /// <summary>
    /// The caller owns all three results and disposes them through nested usings: overlay first,
    /// then the rig it is attached to, then the folder.
    /// </summary>
    private static (StartUpRig Rig, DevOverlay Overlay, TempFolder Folder) Start()
    {
        var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Game);
        var rig = new StartUpRig();
        var game = GameSource.Open(folder.Path);
        RenderScene.Init(rig.State, game.ReadRoot(), game.Archive);
        // Created before the scene starts, so it is already there when start-up logs the unknown
        // job. The session is passed as a function because the scene has not been started yet.
        var overlay = new DevOverlay(rig.Loop, rig.Ui, () => rig.Scene.Session);
        rig.Scene.Start();
        rig.Step(3);
        return (rig, overlay, folder);
    }

    [Fact]
    public void F3_shows_the_scene_plugins_frame_rate_values_and_last_problems_and_hides_them_again()
    {
        var (rig, overlay, folder) = Start();
        using (folder)
        using (rig)
        using (overlay)
        {
            // Opens the menu so that the plugin line has something to show, and proves that
            // another key does not bring up the overlay.
            rig.Type(Key.Escape);
            Assert.False(overlay.Showing);

            rig.Type(Key.F3);

            Assert.True(overlay.Showing);
            Assert.Equal("Scene: s1 (Opening)\nPlugins: menu (Menu)\nFPS: 30.0", overlay.Status.Text);
            // Each leaf of the database gets one line of path and value. Rows are indexed from
            // zero, and strings are quoted while numbers are not.
            Assert.Equal("db.hero[0].id = 1\ndb.hero[0].name = \"Ada\"\ndb.hero[0].gold = 7\ndb.hero[1].id = 2\ndb.hero[1].name = \"Bo\"\ndb.hero[1].gold = 12", overlay.Values.Text);
            Assert.Equal("error: Cannot create new job named dbb", overlay.Problems.Text);

            rig.Type(Key.F3);
            Assert.False(overlay.Showing);
        }
    }

    /// <summary>
    /// The filter is matched against the path and the value, ignoring case: ADA finds the value
    /// "Ada". Brackets and dots are taken literally, as hero[1].g shows, and a filter without a
    /// match leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData("gold", "db.hero[0].gold = 7\ndb.hero[1].gold = 12")]
    [InlineData("ADA", "db.hero[0].name = \"Ada\"")]
    [InlineData("hero[1].g", "db.hero[1].gold = 12")]
    [InlineData("nothing", "")]
    public void Typing_into_the_filter_narrows_the_values_as_they_change(string filter, string shown)
    {
        var (rig, overlay, folder) = Start();
        using (folder)
        using (rig)
        using (overlay)
        {
            rig.Type(Key.F3);
            // The keys are queued from the loop's current time, and the steps after it let them
            // arrive and the list refresh.
            rig.Ui.Script.Type(rig.Loop.Clock.Milliseconds, filter);
            rig.Step(2);

            Assert.Equal(filter, overlay.Filter.Text);
            Assert.Equal(shown, overlay.Values.Text);

            // Live: a value written by the game shows at the next frame.
            using (rig.Scene.Session!.Services.Enter())
                Render.Models.Db.Db.Set("hero.gold", new JValue(9));
            rig.Step();
            // Only the first row changes from 7 to 9. Where the filter hides that line Replace
            // finds nothing, so the same text is expected as before.
            Assert.Equal(shown.Replace("[0].gold = 7", "[0].gold = 9"), overlay.Values.Text);
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]
    [InlineData(800, 1000)]
    public void The_panel_keeps_its_share_of_the_window_and_its_last_problem_on_screen(int width, int height)
    {
        var (rig, overlay, folder) = Start();
        using (folder)
        using (rig)
        using (overlay)
        {
            rig.Ui.Screen.SetSize(width, height);
            rig.Type(Key.F3);

            // The panel is reached as the parent of the problems text.
            var panel = overlay.Problems.Node.Parent!;
            var (left, top, right, bottom) = ScreenBox(panel);
            // Down the right side at every size: about half the width (as the game scales), all of the height.
            Assert.Equal(width, right, 1f);
            // At a width of 1000, for example, the panel may be 400 to 600 pixels wide.
            Assert.InRange(right - left, width * 0.4f, width * 0.6f);
            Assert.True(top <= 0.5f && bottom >= height - 0.5f, $"the panel spans {top}..{bottom} of {height}");
            var (_, problemsTop, _, problemsBottom) = ScreenBox(overlay.Problems.Node);
            Assert.True(problemsTop >= 0 && problemsBottom <= height + 0.5f, $"the problems sit at {problemsTop}..{problemsBottom} of {height}");
        }
    }

    // A node's box on the screen in pixels, y down.
    private static (float Left, float Top, float Right, float Bottom) ScreenBox(Tandrel.Engine.Ui.UiNode node)
    {
        var rect = node.Rect;
        var a = node.LocalToScreenPoint(new System.Numerics.Vector2(rect.X, rect.Y));
        var b = node.LocalToScreenPoint(new System.Numerics.Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        // Opposite corners may swap order when converted to the screen, so the smaller and larger
        // values are picked afresh on each axis.
        return (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    [Fact]
    public void Only_the_last_twenty_warnings_and_errors_are_kept()
    {
        var (rig, overlay, folder) = Start();
        using (folder)
        using (rig)
        using (overlay)
        {
            // With the start-up error there are 26 problems. Keeping the newest 20 drops that
            // error and w1 to w5, so the list runs from w6 to w25.
            for (var i = 1; i <= 25; i++)
                Log.Warning("w" + i);
            // Logged last on purpose: if debug lines counted, this one would take the final place
            // from w25.
            Log.Debug("not a problem");
            rig.Type(Key.F3);

            var lines = overlay.Problems.Text.Split('\n');
            Assert.Equal(DevOverlay.MaxProblems, lines.Length);
            Assert.Equal("warning: w6", lines[0]);
            Assert.Equal("warning: w25", lines[^1]);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void F3_in_a_run_shows_the_overlay_only_with_debug(bool debug, bool shows)
    {
        using var data = new TempFolder();
        var script = data.File("keys.txt");
        // The same key script is used in both cases, so the debug option alone decides what the
        // screenshot shows.
        File.WriteAllText(script, "at 0.2 down f3\nat 0.3 up f3\n");
        var picture = data.File("shot.png");
        var args = new List<string> { "play", Fixtures.Story, "--headless", "--frames", "20", "--data-dir", data.Path, "--input", script, "--screenshot", picture };
        if (debug)
            args.Add("--debug");

        var run = CommandLineRun.Of(args.ToArray());

        Assert.Equal(0, run.ExitCode);
        using var bitmap = SkiaSharp.SKBitmap.Decode(picture);
        // The filter field's grey near the top of the panel on the right; the game leaves it black.
        var pixel = bitmap.GetPixel(1500, 262);
        // Red is 0 on the black background, and the threshold of 30 separates that from the
        // field's grey without fixing its exact shade.
        Assert.Equal(shows, pixel.Red > 30);
    }
}
