namespace Tandrel.Cli.Tests;

/// <summary>Games and scripts the command-line tests play.</summary>
public static class Fixtures
{
    /// <summary>Two "default" scenes (s1, s2) that advance on a click, and a "menu" plugin.</summary>
    public static string Story => Path.Combine(AppContext.BaseDirectory, "Fixtures", "story");

    /// <summary>The built-in demo game's folder (its document only; the build draws its pictures).</summary>
    public static string Demo => Path.Combine(AppContext.BaseDirectory, "Fixtures", "demo");

    /// <summary>The tide-pool sample's folder (its document only; the build draws its pictures).</summary>
    public static string TidePool => Path.Combine(AppContext.BaseDirectory, "Fixtures", "tidepool");

    /// <summary>A title that loads slot 1, a chapter that saves it, and an end that leaves the game.</summary>
    public static string Saving => Path.Combine(AppContext.BaseDirectory, "Fixtures", "saving");

    public static string Broken => Path.Combine(AppContext.BaseDirectory, "Fixtures", "broken.json");
}
