namespace Tandrel.DevServer;

/// <summary>
/// Maps request paths to files of one folder, and never to anything outside it: dot segments (plain or
/// percent-encoded), backslashes, control characters and links that lead out are all refused.
/// </summary>
public sealed class ContentFolder
{
    private readonly string _root;

    public ContentFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        _root = Path.TrimEndingDirectorySeparator(RealPath(full));
    }

    public string Root => _root;

    /// <summary>The file a request path names, or null when there is none inside the folder.</summary>
    public string? Resolve(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/')
            return null;
        string decoded;
        try
        {
            // The server decoded the path once; anything still encoded is decoded again for the test.
            decoded = Uri.UnescapeDataString(requestPath);
        }
        catch (UriFormatException)
        {
            return null;
        }
        var segments = decoded[1..].Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Contains('\\') || segment.Any(char.IsControl) || segment.Contains(':'))
                return null;
        }
        var candidate = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
        if (!IsInside(candidate) || !File.Exists(candidate))
            return null;
        return IsInside(RealPath(candidate)) ? candidate : null;
    }

    private bool IsInside(string path) =>
        path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link on the way followed to its final target.</summary>
    private static string RealPath(string path)
    {
        var parts = path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = Path.GetPathRoot(path) ?? "/";
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
                current = RealPath(Path.GetFullPath(target.FullName));
        }
        return current;
    }
}
