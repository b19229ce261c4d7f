/*
 * Presses the settings keys of the developer overlay over a game of one scene, then checks the
 * running settings, the status text and the player's file. Start builds the folder, the rig and
 * the overlay and hands all three to the test, which has to dispose them. The settings belong to
 * the running session, so they are set and read only inside Services.Enter(). F3 has to open the
 * overlay before the other keys count.
 */
using Newtonsoft.Json.Linq;
using Render.Models;
using Tandrel.Cli.Tests.Support;
using Tandrel.Engine.Input;
using Tandrel.Host;
using PlayerApp = Render.App.App;
using PlayerSettings = Render.Preferences.PlayerSettings;

namespace Tandrel.Cli.Tests.Host;

public class PlayerSettingsKeysTests
{
    private const string Game = """
        { "app": { "uuid": "keys", "default_lang": "en" }, "scenes": [ { "uuid": "s1", "type": "default", "seq": 0 } ] }
        """;

    /// <summary>
    /// With keepInFile false the keys get null for a folder and write no file. The caller owns all
    /// three results and disposes them.
    /// </summary>
    private static (StartUpRig Rig, DevOverlay Overlay, TempFolder Folder) Start(bool keepInFile)
    {
        var folder = new TempFolder();
        File.WriteAllText(folder.File("game.json"), Game);
        var rig = new StartUpRig();
        var game = GameSource.Open(folder.Path);
        RenderScene.Init(rig.State, game.ReadRoot(), game.Archive);
        // The overlay is built before the scene starts, so it takes the session through a function
        // and not as a value.
        var overlay = new DevOverlay(rig.Loop, rig.Ui, () => rig.Scene.Session)
        {
            SettingsKeys = new PlayerSettingsKeys(keepInFile ? rig.Data.Path : null),
        };
        rig.Scene.Start();
        // The frames let the game start; the lines below need a session.
        rig.Step(3);
        // A window's settings, as a fresh player has them.
        using (rig.Scene.Session!.Services.Enter())
            PlayerApp.playerSettings = new PlayerSettings();
        return (rig, overlay, folder);
    }

    /// <summary>
    /// Enters the session's services for each reading, as Start does for setting them, because
    /// playerSettings is looked up in the services entered at the time.
    /// </summary>
    private static PlayerSettings Running(StartUpRig rig)
    {
        using (rig.Scene.Session!.Services.Enter())
            return PlayerApp.playerSettings;
    }

    [Fact]
    public void The_overlay_keys_change_the_running_games_settings_and_keep_them_in_the_players_file()
    {
        var (rig, overlay, folder) = Start(keepInFile: true);
        // The usings close in reverse order: the overlay first, then the rig it hangs on, and the
        // folder with the game last.
        using (folder)
        using (rig)
        using (overlay)
        {
            // Closed, the overlay leaves the keys alone.
            rig.Type(PlayerSettingsKeys.SkipUnseenKey);
            Assert.False(Running(rig).SkipUnseen);

            // From here on the overlay is open and the same key that did nothing above takes
            // effect.
            rig.Type(Key.F3);
            rig.Type(PlayerSettingsKeys.SkipUnseenKey);
            rig.Type(PlayerSettingsKeys.TextSpeedKey);
            rig.Type(PlayerSettingsKeys.TextSpeedKey);
            rig.Type(PlayerSettingsKeys.AutoForwardKey);

            var running = Running(rig);
            // Two presses step the text speed to 15 and then to 60, and one press of the
            // auto-forward key gives 20 ms per character.
            Assert.Equal((true, (double?)60, 20), (running.SkipUnseen, running.TextSpeed, running.AutoForwardPerCharacter));
            Assert.EndsWith("\nSkip unseen (F6): on  Text (F7): 60  Auto (F8): 1000 ms + 20 ms/char", overlay.Status.Text, StringComparison.Ordinal);
            // The file is read while the game is still running, so the keys must store each change
            // themselves and not leave it to the end of the run.
            var stored = JObject.Parse(File.ReadAllText(Path.Combine(rig.Data.Path, PlayerSettings.FileName)));
            Assert.Equal((true, 60.0, 20), ((bool)stored["skipUnseen"]!, (double)stored["textSpeed"]!, (int)stored["autoForwardPerCharacter"]!));
        }
    }

    [Fact]
    public void Without_a_file_to_keep_them_the_changes_hold_for_the_run_alone()
    {
        var (rig, overlay, folder) = Start(keepInFile: false);
        using (folder)
        using (rig)
        using (overlay)
        {
            rig.Type(Key.F3);
            rig.Type(PlayerSettingsKeys.TextSpeedKey);

            // The change still has to reach the running game; only the file is left out.
            Assert.Equal((double?)15, Running(rig).TextSpeed);
            Assert.False(File.Exists(Path.Combine(rig.Data.Path, PlayerSettings.FileName)));
        }
    }

    [Fact]
    public void The_settings_line_is_drawn_whole_above_the_filter_field()
    {
        var (rig, overlay, folder) = Start(keepInFile: false);
        using (folder)
        using (rig)
        using (overlay)
        {
            rig.Type(Key.F3);
            // The longest values the keys step through.
            rig.Type(PlayerSettingsKeys.AutoForwardKey, PlayerSettingsKeys.AutoForwardKey, PlayerSettingsKeys.AutoForwardKey);
            rig.Step(1);

            var status = overlay.Status;
            // Makes sure that three presses did reach the 60 ms step, so the measurements below
            // are taken with that text.
            Assert.Contains("Auto (F8): 1000 ms + 60 ms/char", status.Text, StringComparison.Ordinal);
            // No line of the status is cut off by its box, and the box ends before the filter field begins.
            Assert.Equal(status.VisibleLineCount(float.PositiveInfinity), status.GeneratedLineCount);
            var (_, statusBottom) = ScreenSpan(status.Node);
            var (filterTop, _) = ScreenSpan(overlay.Filter.Node);
            Assert.True(statusBottom <= filterTop, $"the status ends at {statusBottom}, the filter starts at {filterTop}");
        }
    }

    // The top and bottom of a node on the screen, y down.
    private static (float Top, float Bottom) ScreenSpan(Tandrel.Engine.Ui.UiNode node)
    {
        // The rectangle is in the node's own coordinates. Both edges go through the conversion and
        // are then sorted, so the result does not depend on whether the node's y axis runs up or
        // down.
        var rect = node.Rect;
        var a = node.LocalToScreenPoint(new System.Numerics.Vector2(rect.X, rect.Y)).Y;
        var b = node.LocalToScreenPoint(new System.Numerics.Vector2(rect.X, rect.Y + rect.Height)).Y;
        return (Math.Min(a, b), Math.Max(a, b));
    }
}
