using Render.Request;
using SkiaSharp;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Storage;

namespace Tandrel.Render.Tests.Request;

/// <summary>
/// A loader set up in a test's own folders: a data folder for cache files, a game folder standing for
/// the archive, a fixed clock, and a content address nobody listens on.
/// </summary>
public sealed class LoaderFixture : IDisposable
{
    public static readonly DateTimeOffset Today = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _data = new();
    private readonly TempFolder _game = new();
    private readonly FolderAssetArchive _archive;

    public LoaderFixture()
    {
        DataFolder.Use(_data.Path);
        _archive = new FolderAssetArchive(_game.Path, global::Render.Models.GameAssets.ResourcesFolder);
        global::Render.Request.Request.Reset("http://127.0.0.1:1");
        global::Render.Request.Request.Now = () => Today;
    }

    public string DataPath => _data.Path;

    public string GamePath => _game.Path;

    /// <summary>Puts the game folder in use as the archive.</summary>
    public void UseArchive()
    {
        global::Render.Request.Request.archive = _archive;
        global::Render.Request.Request.useBundle = true;
    }

    /// <summary>A picture of this size in the game folder at a path relative to its root.</summary>
    public void AddToArchive(string path, int width, int height) =>
        WritePng(Path.Combine(_game.Path, path), width, height);

    /// <summary>The cache file of a URL, written the given number of days ago.</summary>
    public void AddToCache(string url, int width, int height, double daysOld)
    {
        var file = global::Render.Request.Request.CacheFilePath(url);
        WritePng(file, width, height);
        File.SetLastWriteTimeUtc(file, (Today - TimeSpan.FromDays(daysOld)).UtcDateTime);
    }

    public static byte[] Png(int width, int height) => Texture2D.Solid(width, height, SKColors.Teal).EncodePng();

    public void Dispose()
    {
        global::Render.Request.Request.Reset(null);
        global::Render.Request.Request.Now = () => DateTimeOffset.Now;
        DataFolder.Use(null);
        _archive.Dispose();
        _data.Dispose();
        _game.Dispose();
    }

    private static void WritePng(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png(width, height));
    }
}
