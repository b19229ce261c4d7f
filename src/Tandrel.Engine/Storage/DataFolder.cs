using Tandrel.Engine.Services;

namespace Tandrel.Engine.Storage;

/// <summary>
/// The per-user persistent data folder: the command line's --data-dir first, then the environment
/// variable TANDREL_DATA_DIR, then the platform's place for application data. A folder chosen with
/// <see cref="Use"/> holds for the current scope and the scopes begun inside it (a test's own game).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TANDREL_DATA_DIR";

    /// <summary>The folder; created on first use unless it is only read.</summary>
    public static string Path
    {
        get
        {
            var choice = Choice();
            var resolved = choice.Resolved;
            if (resolved != null)
                return resolved;
            var path = Resolve(choice.Override, Environment.GetEnvironmentVariable(EnvironmentVariable));
            if (!choice.ReadOnly)
                Directory.CreateDirectory(path);
            choice.Resolved = path;
            return path;
        }
    }

    /// <summary>Uses this folder from now on (the --data-dir option, or a test's own folder); a read-only use never creates it.</summary>
    public static void Use(string? folder, bool readOnly = false)
    {
        var choice = ServiceScope.Current.Get(static () => new DataFolderChoice());
        choice.Override = string.IsNullOrWhiteSpace(folder) ? null : System.IO.Path.GetFullPath(folder);
        choice.Resolved = null;
        choice.ReadOnly = readOnly;
    }

    /// <summary>
    /// Makes sure the current folder can hold saves before a game starts: it exists or is created, is a
    /// folder and takes new files; then removes temporary files an earlier crash left in it. A read-only
    /// use only checks that the path is no file.
    /// </summary>
    public static string Prepare()
    {
        var choice = Choice();
        var path = Resolve(choice.Override, Environment.GetEnvironmentVariable(EnvironmentVariable));
        if (File.Exists(path))
            throw new StorageException($"The data folder {path} cannot be used: it is a file, not a folder.");
        if (choice.ReadOnly)
        {
            choice.Resolved = path;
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
        choice.Resolved = path;
        return path;
    }

    // The innermost scope that chose a folder, else the process's own choice.
    private static DataFolderChoice Choice()
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
        {
            if (scope.Find<DataFolderChoice>() is { } choice)
                return choice;
        }
        return ServiceScope.Process.Get(static () => new DataFolderChoice());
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
