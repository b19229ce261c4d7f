using System.Text;

namespace Tandrel.Engine.Storage;

/// <summary>
/// Replaces a file so that a reader, a crash or a full disk sees either the old content or the new,
/// never a mix: the text goes to a temporary file in the same folder, is flushed to the disk, and the
/// temporary file then takes the target's name in one rename.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text, UnixFileMode? mode = null) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), mode);

    public static void WriteAllBytes(string path, byte[] bytes, UnixFileMode? mode = null) =>
        Write(path, stream => stream.Write(bytes), mode);

    /// <summary>Replaces the file with what <paramref name="write"/> puts into the stream; if it throws, the old file stays.</summary>
    public static void Write(string path, Action<Stream> write, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (mode.HasValue && !OperatingSystem.IsWindows())
                options.UnixCreateMode = mode.Value;
            using (var stream = new FileStream(temporary, options))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
