namespace Render.App;

/// <summary>A run without a window opens nothing: it reports the address (the trace writes it).</summary>
public sealed class HeadlessUrlOpener : IUrlOpener
{
    public void Open(string url) => PlayerEvents.RaiseUrlOpened(url);
}
