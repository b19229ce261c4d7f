using System.Globalization;
using Render.App;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using Tandrel.Host.Voicing;

namespace Tandrel.Host;

/// <summary>
/// The player's own keys, the same for every game: F5 saves into the quick slot and F9 loads it
/// (<see cref="QuickSlot"/>), F12 writes a screenshot into the data folder's "screenshots" folder,
/// and V turns self-voicing on and off (not while a text field takes the typing). Games never see
/// these keys, so a game plays as before unless the player presses them.
/// </summary>
public sealed class PlayerKeys : IDisposable
{
    public const Key QuickSaveKey = Key.F5;
    public const Key QuickLoadKey = Key.F9;
    public const Key ScreenshotKey = Key.F12;
    public const Key VoicingKey = Key.V;
    public const string ScreenshotFolder = "screenshots";

    private readonly MainLoop _loop;
    private readonly UiSystem _ui;
    private readonly Func<PlayerSession?> _session;
    private readonly Action<string, Action<bool>> _capture;
    private readonly Func<DateTimeOffset> _now;
    private readonly Action _frame;

    /// <param name="capture">Writes the screen as a PNG file at the path, then says whether it worked.</param>
    /// <param name="now">The time screenshots are named after (the host's clock).</param>
    public PlayerKeys(MainLoop loop, UiSystem ui, Func<PlayerSession?> session, Action<string, Action<bool>> capture, SelfVoicing voicing, Func<DateTimeOffset>? now = null)
    {
        _loop = loop;
        _ui = ui;
        _session = session;
        _capture = capture;
        Voicing = voicing;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _frame = Update;
        _loop.Add(FrameStage.Update, _frame);
    }

    public SelfVoicing Voicing { get; }

    public void Update()
    {
        var input = _ui.Input.Current;
        var session = _session();
        if (session is { Services.IsDisposed: false })
        {
            if (input.WasKeyPressed(QuickSaveKey))
                InGame(session, QuickSlot.Save);
            if (input.WasKeyPressed(QuickLoadKey))
                InGame(session, QuickSlot.Load);
        }
        if (input.WasKeyPressed(ScreenshotKey))
            TakeScreenshot();
        if (input.WasKeyPressed(VoicingKey) && !Typing())
            Voicing.Toggle();
        Voicing.Update(session);
    }

    public void Dispose()
    {
        _loop.Remove(FrameStage.Update, _frame);
        Voicing.Dispose();
    }

    /// <summary>A free name in the folder, after the time: "2026-12-24_09-30-05.123.png", then "-2", "-3" ... on a clash.</summary>
    public static string ScreenshotPath(string folder, DateTimeOffset time)
    {
        var stamp = time.UtcDateTime.ToString("yyyy-MM-dd_HH-mm-ss.fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stamp + ".png");
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }

    private static void InGame(PlayerSession session, Func<App, bool> run)
    {
        using (session.Services.Enter())
            run(session.App);
    }

    private void TakeScreenshot()
    {
        string path;
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(DataFolder.Path, ScreenshotFolder)).FullName;
            path = ScreenshotPath(folder, _now());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot cannot be saved: the folder {Path.Combine(DataFolder.Path, ScreenshotFolder)} cannot be made ({StorageException.ReasonOf(e)})");
            return;
        }
        try
        {
            _capture(path, written =>
            {
                if (written)
                    Log.Debug("Screenshot saved to " + path);
                else
                    Log.Error("The screenshot could not be saved to " + path);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be saved to {path}: {StorageException.ReasonOf(e)}");
        }
    }

    /// <summary>Whether a text field holds the focus, so a typed "v" is a letter and not the self-voicing key.</summary>
    private bool Typing() => _ui.Events.CurrentSelected?.GetComponent<UiInputField>() != null;
}
