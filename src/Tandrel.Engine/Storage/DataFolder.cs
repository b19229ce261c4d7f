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
    private static bool _readOnly;

    /// <summary>The folder; created on first use unless it is only read.</summary>
    public static string Path
    {
        get
        {
            if (_resolved != null)
                return _resolved;
            var path = Resolve(_override, Environment.GetEnvironmentVariable(EnvironmentVariable));
            if (!_readOnly)
                Directory.CreateDirectory(path);
            _resolved = path;
            return path;
        }
    }

    /// <summary>Uses this folder from now on (the --data-dir option, or a test's own folder); a read-only use never creates it.</summary>
    public static void Use(string? folder, bool readOnly = false)
    {
        _override = string.IsNullOrWhiteSpace(folder) ? null : System.IO.Path.GetFullPath(folder);
        _resolved = null;
        _readOnly = readOnly;
    }

    /// <summary>
    /// Makes sure the current folder can hold saves before a game starts: it exists or is created, is a
    /// folder and takes new files; then removes temporary files an earlier crash left in it. A read-only
    /// use only checks that the path is no file.
    /// </summary>
    public static string Prepare()
    {
        var path = Resolve(_override, Environment.GetEnvironmentVariable(EnvironmentVariable));
        if (File.Exists(path))
            throw new StorageException($"The data folder {path} cannot be used: it is a file, not a folder.");
        if (_readOnly)
        {
            _resolved = path;
            return path;
        }
        try
        {
            Directory.CreateDirectory(path);
            var probe = System.IO.Path.Combine(path, AtomicFile.TemporaryNameFor("probe"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            AtomicFile.RemoveLeftovers(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The data folder {path} cannot be used: {StorageException.ReasonOf(e)}.", e);
        }
        _resolved = path;
        return path;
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
