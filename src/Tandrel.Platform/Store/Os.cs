namespace Platform.Store;

/// <summary>
/// The platform name the store sends with its queries: "ios" on iPhone and iPad, "android" on
/// Android, "windows" on the Windows player and "mac" everywhere else (the macOS player, Linux,
/// editors). The desktop player names its distribution platform by the same rule.
/// </summary>
public static class Os
{
    public static string Name => Of(OperatingSystem.IsIOS(), OperatingSystem.IsAndroid(), OperatingSystem.IsWindows());

    /// <summary>The rule on its own, so it can be checked for every platform on any machine.</summary>
    public static string Of(bool isIos, bool isAndroid, bool isWindows) =>
        isIos ? "ios" : isAndroid ? "android" : isWindows ? "windows" : "mac";
}
