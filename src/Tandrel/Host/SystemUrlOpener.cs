using System.Diagnostics;
using Render.App;
using Render.Scenes.Jobs.WebviewJob;
using Tandrel.Engine.Logging;

namespace Tandrel.Host;

/// <summary>
/// Opens an address in the desktop's browser through xdg-open. The address is handed over as one
/// argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public const string DefaultOpener = "xdg-open";

    private readonly string _opener;

    public SystemUrlOpener(string opener = DefaultOpener)
    {
        _opener = opener;
    }

    public void Open(string url)
    {
        if (!GeWebviewJob.IsWebAddress(url))
        {
            Log.Error("Refused to open " + url + ": only http and https addresses are opened");
            return;
        }
        var start = new ProcessStartInfo(_opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("Cannot open " + url + " in the browser: " + e.Message);
        }
    }
}
