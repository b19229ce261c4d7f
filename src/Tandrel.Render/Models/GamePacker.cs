using System.IO.Compression;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Storage;

namespace Render.Models;

/// <summary>
/// Packs a game folder (game.json at its root, media beside it) into a game archive: every file becomes
/// the entry "Assets/AssetBundleResources/" + its path inside the folder, with forward slashes. Links are
/// not followed, so nothing from outside the folder ends up in the archive; names an archive reader
/// would refuse are left out and reported. Entries are sorted and stamped with one fixed time, so the
/// same folder always packs to the same bytes.
/// </summary>
public static class GamePacker
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Media that is compressed already is stored as it is.</summary>
    private static readonly HashSet<string> StoredExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".png", ".jpg", ".jpeg", ".webp", ".mp3", ".ogg", ".mp4", ".webm", ".zip", ".ab",
    };

    /// <summary>What a pack put into the archive and what it left out.</summary>
    public sealed record Result(IReadOnlyList<string> Entries, IReadOnlyList<string> Skipped);

    /// <exception cref="DirectoryNotFoundException">There is no such folder.</exception>
    /// <exception cref="FileNotFoundException">The folder has no game.json at its root.</exception>
    /// <exception cref="IOException">The archive cannot be written; an archive already there stays as it was.</exception>
    public static Result Pack(string folder, string archivePath)
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"{folder}: no such folder");
        var root = Path.GetFullPath(folder);
        if (!File.Exists(Path.Combine(root, "game.json")))
            throw new FileNotFoundException($"{folder} holds no game.json at its root", Path.Combine(root, "game.json"));
        var output = Path.GetFullPath(archivePath);
        var entries = new List<(string Name, string Path)>();
        var skipped = new List<string>();
        Collect(root, root, output, entries, skipped);
        entries.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));

        AtomicFile.Write(output, stream =>
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
            foreach (var (name, path) in entries)
            {
                var level = StoredExtensions.Contains(System.IO.Path.GetExtension(path)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = EntryTime;
                using var target = entry.Open();
                using var source = File.OpenRead(path);
                source.CopyTo(target);
            }
        });
        return new Result(entries.Select(e => e.Name).ToList(), skipped);
    }

    private static void Collect(string root, string folder, string output, List<(string, string)> entries, List<string> skipped)
    {
        foreach (var path in Directory.EnumerateFileSystemEntries(folder))
        {
            var relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                skipped.Add(relative + " (a link)");
                continue;
            }
            if (Directory.Exists(path))
            {
                Collect(root, path, output, entries, skipped);
                continue;
            }
            if (string.Equals(Path.GetFullPath(path), output, StringComparison.Ordinal))
                continue;
            var name = GameAssets.ResourcesFolder + relative;
            if (AssetName.IsSafe(name))
                entries.Add((name, path));
            else
                skipped.Add(relative + " (a name an archive cannot hold)");
        }
    }
}
