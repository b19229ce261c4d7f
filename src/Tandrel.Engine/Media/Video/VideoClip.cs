namespace Tandrel.Engine.Media.Video;

/// <summary>
/// A video the decoder can read: a file on disk. A clip taken out of a game archive lives in a
/// private temporary file that goes with the clip.
/// </summary>
public sealed class VideoClip : IDisposable
{
    private readonly bool _ownsFile;

    public VideoClip(string name, string filePath, bool ownsFile = false)
    {
        Name = name;
        FilePath = filePath;
        _ownsFile = ownsFile;
    }

    public string Name { get; }

    public string FilePath { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Copies a stream (an archive entry) into a file of its own in a folder only this user can
    /// read, keeping the extension so the decoder can tell the container from the name as well.
    /// </summary>
    public static VideoClip FromStream(string name, Stream source)
    {
        var folder = Directory.CreateTempSubdirectory("tandrel-video-");
        var extension = Path.GetExtension(name);
        if (extension.Length > 8 || extension.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '.'))
            extension = "";
        var path = Path.Combine(folder.FullName, "clip" + extension);
        try
        {
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            source.CopyTo(file);
        }
        catch
        {
            TryDelete(path);
            throw;
        }
        return new VideoClip(name, path, ownsFile: true);
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        if (_ownsFile)
            TryDelete(FilePath);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            var folder = Path.GetDirectoryName(path);
            if (folder != null && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held by a decoder that is being ended; the temporary folder is the system's to clear.
        }
    }
}
