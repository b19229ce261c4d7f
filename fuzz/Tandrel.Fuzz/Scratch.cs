namespace Tandrel.Fuzz;

/// <summary>A private temporary folder for targets that need files, removed when the process ends.</summary>
public static class Scratch
{
    private static readonly Lazy<string> Root = new(() =>
    {
        var path = Path.Combine(Path.GetTempPath(), "tandrel-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return path;
    });

    private static int _next;

    public static string Folder => Root.Value;

    /// <summary>An empty folder of its own for one input.</summary>
    public static string Fresh()
    {
        var path = Path.Combine(Root.Value, (++_next).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }
}
