namespace Tandrel.Engine.Assets;

/// <summary>
/// A plain folder laid out like an archive: the asset "Assets/AssetBundleResources/game.json" is the
/// file of that relative path. With a mount prefix the folder stands for that part of the archive
/// only: with "Assets/AssetBundleResources/" the folder's own "game.json" is that asset.
/// Names that would leave the folder are never served.
/// </summary>
public sealed class FolderAssetArchive : IAssetArchive
{
    private readonly string _root;
    private readonly string _prefix;

    public FolderAssetArchive(string folder, string mountPrefix = "")
    {
        if (mountPrefix.Length > 0 && !mountPrefix.EndsWith('/'))
            throw new ArgumentException("a mount prefix ends with a slash", nameof(mountPrefix));
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _prefix = mountPrefix;
        Location = folder;
    }

    public string Location { get; }

    public bool Exists(string assetName) => PathOf(assetName) is { } path && File.Exists(path);

    public Stream Open(string assetName) =>
        new FileStream(ExistingPath(assetName), FileMode.Open, FileAccess.Read, FileShare.Read);

    public byte[] ReadBytes(string assetName) => File.ReadAllBytes(ExistingPath(assetName));

    public string ReadText(string assetName) => File.ReadAllText(ExistingPath(assetName));

    public IReadOnlyList<string> List()
    {
        if (!Directory.Exists(_root))
            return Array.Empty<string>();
        return Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories)
            .Select(path => _prefix + Path.GetRelativePath(_root, path).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(AssetName.IsSafe)
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public void Dispose()
    {
    }

    private string ExistingPath(string assetName) =>
        PathOf(assetName) is { } path && File.Exists(path) ? path : throw AssetName.NotFound(assetName, Location);

    /// <summary>The file for an asset name, or none when the name is unsafe or outside the mount prefix.</summary>
    private string? PathOf(string assetName)
    {
        if (!AssetName.IsSafe(assetName) || !assetName.StartsWith(_prefix, StringComparison.Ordinal))
            return null;
        var relative = assetName[_prefix.Length..];
        if (relative.Length == 0)
            return null;
        var path = Path.GetFullPath(Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar)));
        return path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }
}
