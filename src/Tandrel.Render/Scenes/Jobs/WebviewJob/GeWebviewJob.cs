using System.Globalization;
using Render.Models;
using Tandrel.Engine.Logging;

namespace Render.Scenes.Jobs.WebviewJob;

/// <summary>
/// Opens a web page in the system browser ("webview"), with the player's tracking pair. The address
/// comes from the game document, so only an absolute http or https address is opened; anything
/// else (a file, a program, another scheme) is refused and logged.
/// </summary>
public sealed class GeWebviewJob : GeJob
{
    public override void Execute(GeScene scene)
    {
        var url = I18n.Trans("openURL", jobConfig.t, jobConfig.openURL);
        if (string.IsNullOrWhiteSpace(url))
            return;
        var source = "app_platform_" + App.App.platformName;
        var medium = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", RuntimePlatformName, App.App.storeId);
        var address = WebviewUrl.Build(url, source, medium);
        if (!IsWebAddress(address))
        {
            Log.Error("Refused to open " + address + ": only http and https addresses are opened");
            return;
        }
        scene.app.UrlOpener.Open(address);
    }

    /// <summary>An absolute address with the scheme http or https and a host.</summary>
    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The operating system the player runs on, as the tracking pair names it.</summary>
    public static string RuntimePlatformName =>
        OperatingSystem.IsWindows() ? "WindowsPlayer"
        : OperatingSystem.IsMacOS() ? "OSXPlayer"
        : OperatingSystem.IsLinux() ? "LinuxPlayer"
        : "Unknown";
}
