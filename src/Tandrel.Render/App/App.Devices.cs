namespace Render.App;

public sealed partial class App
{
    /// <summary>Where web-view jobs open their address; a run without a window only reports it.</summary>
    public IUrlOpener UrlOpener { get; set; } = new HeadlessUrlOpener();

    /// <summary>Takes screenshots for save slots; none until the host gives one.</summary>
    public IScreenCapture? ScreenCapture { get; set; }
}
