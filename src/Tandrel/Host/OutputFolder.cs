namespace Tandrel.Host;

/// <summary>An output file named on the command line goes into a folder that is there: a mistyped path is not made.</summary>
public static class OutputFolder
{
    /// <exception cref="DirectoryNotFoundException">The folder of <paramref name="path"/> does not exist.</exception>
    public static void Require(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            throw new DirectoryNotFoundException(folder);
    }
}
