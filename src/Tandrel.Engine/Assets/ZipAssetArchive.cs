using System.IO.Compression;

namespace Tandrel.Engine.Assets;

/// <summary>
/// A game archive file (".ab"): a zip whose entry names are the asset names. Entries are only read,
/// never extracted; entries with unsafe names are ignored.
/// </summary>
public sealed class ZipAssetArchive : IAssetArchive
{
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private ZipAssetArchive(string location, ZipArchive zip)
    {
        Location = location;
        _zip = zip;
        foreach (var entry in zip.Entries)
        {
            // Folder entries carry no data; the first of two entries with one name wins.
            if (entry.FullName.EndsWith('/') || !AssetName.IsSafe(entry.FullName))
                continue;
            _entries.TryAdd(entry.FullName, entry);
        }
    }

    public string Location { get; }

    /// <exception cref="InvalidDataException">The file is not a zip archive.</exception>
    public static ZipAssetArchive OpenFile(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new ZipAssetArchive(path, new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false));
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public bool Exists(string assetName) => _entries.ContainsKey(assetName);

    public Stream Open(string assetName)
    {
        lock (_gate)
            return OpenChecked(Entry(assetName));
    }

    public byte[] ReadBytes(string assetName)
    {
        lock (_gate)
        {
            var entry = Entry(assetName);
            using var stream = OpenChecked(entry);
            var bytes = new MemoryStream(entry.Length is > 0 and < int.MaxValue ? (int)entry.Length : 0);
            stream.CopyTo(bytes);
            return bytes.ToArray();
        }
    }

    public string ReadText(string assetName)
    {
        lock (_gate)
        {
            using var reader = new StreamReader(OpenChecked(Entry(assetName)), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
    }

    public IReadOnlyList<string> List() => _entries.Keys.Order(StringComparer.Ordinal).ToList();

    public void Dispose() => _zip.Dispose();

    private Stream OpenChecked(ZipArchiveEntry entry) =>
        new CheckedEntryStream(entry.Open(), entry.Crc32, entry.Length, $"{entry.FullName} in {Location}");

    private ZipArchiveEntry Entry(string assetName) =>
        _entries.TryGetValue(assetName, out var entry) ? entry : throw AssetName.NotFound(assetName, Location);
}
