namespace Tandrel.Engine.Storage;

/// <summary>
/// The per-user persistent data folder: the command line's --data-dir first, then the environment
/// variable TANDREL_DATA_DIR, then the platform's place for application data.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TANDREL_DATA_DIR";

    private static string? _override;
    private static string? _resolved;

    /// <summary>The folder, created on first use.</summary>
    public static string Path
    {
        get
        {
            if (_resolved != null)
                return _resolved;
            var path = Resolve(_override, Environment.GetEnvironmentVariable(EnvironmentVariable));
            Directory.CreateDirectory(path);
            _resolved = path;
            return path;
        }
    }

    /// <summary>Uses this folder from now on (the --data-dir option, or a test's own folder).</summary>
    public static void Use(string? folder)
    {
        _override = string.IsNullOrWhiteSpace(folder) ? null : System.IO.Path.GetFullPath(folder);
        _resolved = null;
    }

    public static string Resolve(string? commandLine, string? environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
            return System.IO.Path.GetFullPath(commandLine);
        if (!string.IsNullOrWhiteSpace(environment))
            return System.IO.Path.GetFullPath(environment);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "tandrel");
    }
}
