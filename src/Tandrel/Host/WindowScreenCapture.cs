using Render.App;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Logging;

namespace Tandrel.Host;

/// <summary>
/// Screenshots of the window itself: the next drawn frame, read from the screen at the window's
/// size. The window picks the file format by the extension: an uncompressed bitmap (BMP) is written
/// beside the file asked for, in a few milliseconds of the frame, and then takes its name.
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
        var bitmap = path + ".bmp";
        _window.RequestCapture(bitmap, written =>
        {
            if (!written)
                return;
            try
            {
                File.Move(bitmap, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The screen capture {bitmap} cannot be moved to {path}: {e.Message}");
            }
        });
    }
}
