namespace Tandrel.Cli.Tests;

/// <summary>Games and scripts the command-line tests play.</summary>
public static class Fixtures
{
    /// <summary>Two "default" scenes (s1, s2) that advance on a click, and a "menu" plugin.</summary>
    public static string Story => Path.Combine(AppContext.BaseDirectory, "Fixtures", "story");

    public static string Broken => Path.Combine(AppContext.BaseDirectory, "Fixtures", "broken.json");
}
