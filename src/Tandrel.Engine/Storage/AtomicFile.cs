using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Tandrel.Engine.Storage;

/// <summary>
/// Replaces a file so that a reader, a crash or a full disk sees either the old content or the new,
/// never a mix: the text goes to a temporary file in the same folder, is flushed to the disk, and the
/// temporary file then takes the target's name in one rename. A symbolic link is followed and its
/// target replaced; a FIFO, a device or another special file is written directly, as a shell would.
/// A mode, when given, is the replaced file's exact mode (a special file keeps its own).
/// </summary>
public static partial class AtomicFile
{
    /// <summary>File names longer than this (in UTF-8 bytes) are shortened in the temporary file's name.</summary>
    private const int MaxNameBytes = 200;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text, UnixFileMode? mode = null) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), mode);

    public static void WriteAllBytes(string path, byte[] bytes, UnixFileMode? mode = null) =>
        Write(path, stream => stream.Write(bytes), mode);

    /// <summary>Replaces the file with what <paramref name="write"/> puts into the stream; if it throws, the old file stays.</summary>
    public static void Write(string path, Action<Stream> write, UnixFileMode? mode = null)
    {
        var full = FinalTarget(Path.GetFullPath(path));
        if (FileKind.IsSpecial(full))
        {
            using var direct = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            write(direct);
            direct.Flush();
            return;
        }
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, TemporaryNameFor(Path.GetFileName(full)));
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
            // The creation mode passes through the umask: the file gets exactly the mode asked for
            // before it takes the target's name, so it is never seen with another.
            if (mode.HasValue && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(temporary, mode.Value);
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Whether a file name is one this class gives its temporary files.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    /// <summary>Removes temporary files that a crash during a write left in the folder; returns how many.</summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (!IsTemporaryName(Path.GetFileName(file)))
                continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>"." + the name + "." + 8 random hex digits + ".tmp"; a long name is cut and keeps a hash of itself.</summary>
    internal static string TemporaryNameFor(string fileName)
    {
        var random = Guid.NewGuid().ToString("N")[..8];
        return "." + ShortenedName(fileName, MaxNameBytes) + "." + random + ".tmp";
    }

    /// <summary>
    /// The name itself when it fits in <paramref name="maxBytes"/> UTF-8 bytes, else its start, "~" and
    /// 16 hex digits of its hash: stable across runs, and two long names sharing a start stay apart.
    /// </summary>
    public static string ShortenedName(string name, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(name) <= maxBytes)
            return name;
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..16];
        var budget = maxBytes - hash.Length - 1;
        var length = 0;
        var bytes = 0;
        while (length < name.Length)
        {
            var step = char.IsSurrogatePair(name, length) ? 2 : 1;
            var size = Encoding.UTF8.GetByteCount(name.AsSpan(length, step));
            if (bytes + size > budget)
                break;
            bytes += size;
            length += step;
        }
        return name[..length] + "~" + hash;
    }

    /// <summary>The file a chain of symbolic links ends at; the path itself when it is no link.</summary>
    private static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null)
            return path;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target == null ? path : Path.GetFullPath(target.FullName);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"^\..+\.[0-9a-f]{8}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();
}
