using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Tandrel.Engine.Net;
using Tandrel.Engine.Storage;

namespace Tandrel.Engine.Assets;

/// <summary>
/// Downloaded game archives on the device, one file per (name, <see cref="ArchiveVersion"/>):
/// folder/name/version.ab. A download goes to a temporary file beside its target, is checked (CRC-32
/// when one is expected, then that it opens as an archive) and only then takes the target's name in
/// one rename; the other versions of the name are removed after that, never before, so a failed,
/// truncated or cancelled download leaves the archive that was there. A cached version is used without
/// downloading.
/// </summary>
public sealed class ArchiveCache
{
    public const string FolderName = "archives";
    public const string Extension = ".ab";

    private const int BufferSize = 81920;
    private const int MaxPlainNameLength = 64;

    public ArchiveCache(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The cache in the current data folder.</summary>
    public static ArchiveCache InDataFolder() => new(Path.Combine(DataFolder.Path, FolderName));

    public string Folder { get; }

    /// <summary>Where the given version of the archive is (or would be) stored.</summary>
    public string PathOf(string name, ArchiveVersion version) => Path.Combine(Folder, SafeName(name), version + Extension);

    /// <summary>Every version of the name that is stored.</summary>
    public IReadOnlyList<ArchiveVersion> CachedVersions(string name)
    {
        var folder = Path.Combine(Folder, SafeName(name));
        if (!Directory.Exists(folder))
            return Array.Empty<ArchiveVersion>();
        var versions = new List<ArchiveVersion>();
        foreach (var file in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            if (ArchiveVersion.TryParseHex(Path.GetFileNameWithoutExtension(file), out var version))
                versions.Add(version);
        }
        return versions;
    }

    /// <summary>Removes every stored version of the name but <paramref name="keep"/>; returns how many went.</summary>
    public int RemoveOtherVersions(string name, ArchiveVersion keep)
    {
        var removed = 0;
        foreach (var version in CachedVersions(name))
        {
            if (version == keep)
                continue;
            try
            {
                File.Delete(PathOf(name, version));
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still open elsewhere (Windows); the next fetch of the name tries again.
            }
        }
        return removed;
    }

    /// <summary>
    /// The archive file of this version: the cached one when it is there (and matches
    /// <paramref name="crc"/> when that is not 0), else downloaded from <paramref name="url"/>,
    /// verified and stored. Progress is reported as bytes arrive (from the download's thread).
    /// </summary>
    /// <exception cref="OperationCanceledException">Cancelled; nothing of the download is left behind.</exception>
    public async Task<ArchiveFetch> FetchAsync(string url, string name, ArchiveVersion version, uint crc,
        IProgress<ArchiveProgress>? progress = null, CancellationToken cancellation = default)
    {
        var target = PathOf(name, version);
        if (File.Exists(target) && await CachedCopyMatchesAsync(target, crc, cancellation).ConfigureAwait(false))
        {
            RemoveOtherVersions(name, version);
            var length = new FileInfo(target).Length;
            progress?.Report(new ArchiveProgress(length, length));
            return new ArchiveFetch(ArchiveFetchOutcome.Cached, target, 0, null);
        }
        if (!Http.IsWebAddress(url, out var uri))
            return new ArchiveFetch(ArchiveFetchOutcome.TransportError, null, 0, "Cannot connect to destination host");
        var folder = Path.GetDirectoryName(target)!;
        var temporary = Path.Combine(folder, AtomicFile.TemporaryNameFor(Path.GetFileName(target)));
        var status = 0;
        try
        {
            Directory.CreateDirectory(folder);
            using var response = await Http.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new ArchiveFetch(ArchiveFetchOutcome.TransportError, null, status, Http.StatusText(response));
            var total = response.Content.Headers.ContentLength;
            var actualCrc = await DownloadAsync(response, temporary, total, progress, cancellation).ConfigureAwait(false);
            if (crc != 0 && actualCrc != crc)
                return new ArchiveFetch(ArchiveFetchOutcome.CrcMismatch, null, status, null);
            if (!OpensAsArchive(temporary))
                return new ArchiveFetch(ArchiveFetchOutcome.NotAnArchive, null, status, null);
            File.Move(temporary, target, overwrite: true);
            RemoveOtherVersions(name, version);
            return new ArchiveFetch(ArchiveFetchOutcome.Downloaded, target, status, null);
        }
        catch (Exception e) when (cancellation.IsCancellationRequested && e is not OperationCanceledException)
        {
            // A read that the cancellation broke off may surface as an I/O error: it is still a cancellation.
            throw new OperationCanceledException("The archive download was cancelled.", e, cancellation);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException
                                      || e is TaskCanceledException && !cancellation.IsCancellationRequested)
        {
            return new ArchiveFetch(ArchiveFetchOutcome.TransportError, null, status, e is TaskCanceledException ? "Request timeout" : e.Message);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    /// <summary>The CRC-32 of a file's bytes.</summary>
    public static uint Crc32Of(string path)
    {
        var crc = new Crc32();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize);
        crc.Append(stream);
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>
    /// The folder name of an archive name: the name itself when it is plain (letters, digits, ".", "_",
    /// "-", not starting with "."), else a hash of it, so a name from the network never reaches outside
    /// the cache.
    /// </summary>
    public static string SafeName(string name)
    {
        if (name.Length is > 0 and <= MaxPlainNameLength && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            return name;
        return "h-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..32];
    }

    // A body shorter than its announced length fails the read itself (the client checks it).
    private static async Task<uint> DownloadAsync(HttpResponseMessage response, string temporary, long? total,
        IProgress<ArchiveProgress>? progress, CancellationToken cancellation)
    {
        var crc = new Crc32();
        long received = 0;
        progress?.Report(new ArchiveProgress(0, total));
        await using var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        await using var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
        var buffer = new byte[BufferSize];
        int read;
        while ((read = await body.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            crc.Append(buffer.AsSpan(0, read));
            await file.WriteAsync(buffer.AsMemory(0, read), cancellation).ConfigureAwait(false);
            received += read;
            progress?.Report(new ArchiveProgress(received, total));
        }
        await file.FlushAsync(cancellation).ConfigureAwait(false);
        file.Flush(flushToDisk: true);
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>A kept copy is used when no checksum is expected or it has that one; one that cannot be read is fetched again.</summary>
    private static async Task<bool> CachedCopyMatchesAsync(string path, uint crc, CancellationToken cancellation)
    {
        if (crc == 0)
            return true;
        try
        {
            return await Task.Run(() => Crc32Of(path), cancellation).ConfigureAwait(false) == crc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool OpensAsArchive(string path)
    {
        try
        {
            using var archive = ZipAssetArchive.OpenFile(path);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
