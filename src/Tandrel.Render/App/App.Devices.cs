namespace Render.App;

public sealed partial class App
{
    /// <summary>Takes screenshots for save slots; none until the host gives one.</summary>
    public IScreenCapture? ScreenCapture { get; set; }
}
