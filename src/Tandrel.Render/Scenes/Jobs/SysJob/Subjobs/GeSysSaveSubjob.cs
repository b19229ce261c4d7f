using Render.Database;
using Render.Models.Db;
using Render.Structs.Game;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>
/// Saves the game into slot "key": the open plugins are hidden, the screen is captured, and once
/// the capture has had time to reach its file the slot takes the game tables, the dialogue log, the
/// current scene, the playing audio and the reduced picture, and the system document is written to
/// disk. Then the plugins show again.
/// </summary>
public sealed class GeSysSaveSubjob : GeSysSubjob
{
    public const string ScreenshotName = "screenshot";

    /// <summary>Frame-clock time between asking for the capture and reading it back.</summary>
    public const double CaptureWaitMilliseconds = 500;

    public override void Execute(GeScene scene)
    {
        var key = GetKey(scene, jobConfig);
        scene.OnSnapshot(showPlugins =>
        {
            var inProgress = SavesInProgress.Current;
            var capture = inProgress.NextCaptureName(ScreenshotName);
            var captured = Capture(scene, key, capture);
            // The wait belongs to the game, not to the scene or plugin that asked: a menu that closes
            // on the same click must not take the save with it.
            var game = ServiceScope.Current;
            inProgress.Begin();
            MainLoop.Current.Schedule(CaptureWaitMilliseconds, () =>
            {
                if (game.IsDisposed)
                    return;
                using (game.Enter())
                {
                    try
                    {
                        Finish(scene, key, captured ? capture : null, showPlugins);
                    }
                    finally
                    {
                        inProgress.End();
                    }
                }
            });
        });
    }

    /// <summary>
    /// Asks for the screen in the screenshot file; false when the player has no capture. The picture
    /// of an earlier save goes first, so a capture that fails never shows an old screen.
    /// </summary>
    public static bool Capture(GeScene scene, string key, string name = ScreenshotName)
    {
        try
        {
            File.Delete(PathOf(name));
            scene.CaptureScreenshot(name);
            return scene.app.ScreenCapture != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The screen could not be captured for save slot " + key + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Stores the slot with the captured picture of that name (the default one when there is none) and writes the system document.</summary>
    public static void Finish(GeScene scene, string key, string? capture, Action? showPlugins)
    {
        try
        {
            Db.SetCurrentSnapshot(capture != null ? ReadPicture(scene, key, capture) : null);
            var sounds = new List<Element>();
            foreach (var audio in App.App.audios)
            {
                if (audio._isPlaying)
                    sounds.Add(audio.GetConfig());
            }
            Db.Save(key, sounds);
            LocalDb.Singleton.Save("sys");
        }
        catch (Exception e)
        {
            Log.Error("Save slot " + key + " failed: " + e);
        }
        finally
        {
            showPlugins?.Invoke();
        }
    }

    private static string PathOf(string name) => Path.Combine(DataFolder.Path, name);

    private static string? ReadPicture(GeScene scene, string key, string capture)
    {
        try
        {
            return scene.GetCaptureScreenshot(capture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The slot is still worth keeping: it shows the default picture.
            Log.Error("The screenshot of save slot " + key + " cannot be read: " + e.Message);
            return null;
        }
        finally
        {
            // A whole screen, uncompressed: it has served once read.
            TryDelete(PathOf(capture));
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The screenshot " + path + " could not be removed: " + e.Message);
        }
    }
}
