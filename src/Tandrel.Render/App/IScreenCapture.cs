namespace Render.App;

/// <summary>Captures what the screen shows into a picture file.</summary>
public interface IScreenCapture
{
    /// <summary>Writes the current frame as a PNG file at the path.</summary>
    void Capture(string path);
}
