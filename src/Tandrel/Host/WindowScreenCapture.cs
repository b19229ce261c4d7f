using Render.App;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Logging;

namespace Tandrel.Host;

/// <summary>
/// Screenshots of the window itself: the next drawn frame, read from the screen at the window's
/// size. The window writes a PNG file by its extension, so the picture is written beside the file
/// asked for and then takes its name.
/// </summary>
public sealed class WindowScreenCapture : IScreenCapture
{
    private readonly RaylibWindow _window;

    public WindowScreenCapture(RaylibWindow window)
    {
        _window = window;
    }

    public void Capture(string path)
    {
        var png = path + ".png";
        _window.RequestCapture(png, written =>
        {
            if (!written)
                return;
            try
            {
                File.Move(png, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The screen capture {png} cannot be moved to {path}: {e.Message}");
            }
        });
    }
}
