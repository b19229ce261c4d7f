/*
 * Creates a uniquely named folder under the system's temporary path and deletes it on Dispose,
 * where an IOException is swallowed.
 */
namespace Tandrel.Cli.Tests;

public sealed class TempData : IDisposable
{
    public TempData()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tandrel-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
