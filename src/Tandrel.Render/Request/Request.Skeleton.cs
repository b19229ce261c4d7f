using Render.Models;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Engine.Media.Textures;

namespace Render.Request;

public static partial class Request
{
    /// <summary>Skeleton data is read at this many units per authored pixel; the graphic scales it back.</summary>
    public const float SkeletonScale = 0.01f;

    /// <summary>
    /// The skeleton of an element. Skeletons come from the game archive only: an empty URL gives the
    /// blank skeleton, a relative one with an archive in use is read from it, and any other (a web
    /// address, or no archive) loads nothing and never calls back.
    /// </summary>
    public static void LoadSkeletonCallback(string? url, Action<SkeletonData>? callback)
    {
        if (string.IsNullOrEmpty(url))
        {
            callback?.Invoke(GetEmptySkeleton());
            return;
        }
        if (!IsWebUrl(url) && useBundle)
            callback?.Invoke(LoadSkeletonFromArchive(url));
    }

    public static Task<SkeletonData> LoadSkeletonFromArchiveAsync(string? url) => Task.FromResult(LoadSkeletonFromArchive(url));

    /// <summary>A new skeleton with nothing in it: what a medium that cannot be had shows.</summary>
    public static SkeletonData GetEmptySkeleton() => new() { Name = "empty" };

    /// <summary>
    /// The files of the material whose path is the URL, in order: ".png" pictures become the atlas
    /// pages, the last ".txt" is the atlas text, the first ".json" or else the last ".bytes" is the
    /// skeleton file (a ".bytes" file is binary skeleton data). Any failure is logged and gives the
    /// blank skeleton.
    /// </summary>
    private static SkeletonData LoadSkeletonFromArchive(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return GetEmptySkeleton();
        try
        {
            var textures = new List<Texture2D>();
            string? atlasText = null;
            string? skeletonText = null;
            var skeletonName = "";
            foreach (var path in SkeletonFilesOf(url))
            {
                if (string.IsNullOrEmpty(path))
                    continue;
                var name = archiveRoot + path;
                if (path.EndsWith(".png", StringComparison.Ordinal))
                {
                    textures.Add(SkeletonPage(name));
                }
                else if (path.EndsWith(".txt", StringComparison.Ordinal))
                {
                    atlasText = ReadArchiveText(name);
                }
                else if (path.EndsWith(".json", StringComparison.Ordinal))
                {
                    if (skeletonText != null)
                        continue;
                    skeletonText = ReadArchiveText(name);
                    skeletonName = name;
                }
                else if (path.EndsWith(".bytes", StringComparison.Ordinal))
                {
                    skeletonText = ReadArchiveText(name);
                    skeletonName = path.Contains(".skel", StringComparison.Ordinal) ? name : name + ".skel";
                }
            }
            if (skeletonText == null)
                throw new InvalidDataException($"the material \"{url}\" names no skeleton file (.json or .bytes)");
            var atlas = Atlas.Parse(atlasText ?? "", textures);
            if (IsBinarySkeleton(skeletonName))
                throw new NotSupportedException($"\"{skeletonName}\": binary skeleton data is not supported; export the skeleton as JSON");
            return SkeletonJson.Read(skeletonText, atlas, SkeletonScale, skeletonName);
        }
        catch (Exception e)
        {
            Log.Error($"Cannot load the skeleton \"{url}\": {e.Message}");
            return GetEmptySkeleton();
        }
    }

    private static bool IsBinarySkeleton(string name) => name.Contains(".skel", StringComparison.Ordinal);

    /// <summary>The file paths of the game's material with exactly this URL; none when there is no such material.</summary>
    private static IEnumerable<string?> SkeletonFilesOf(string url)
    {
        foreach (var material in Game.StaticData.appMaterials ?? new())
        {
            if (string.Equals(material.upload.path, url, StringComparison.Ordinal))
                return (material.upload.meta.files ?? new()).Select(f => f.path);
        }
        return Enumerable.Empty<string?>();
    }

    private static string ReadArchiveText(string name)
    {
        var source = archive ?? throw new IOException($"no game archive to load \"{name}\" from");
        return source.ReadText(name);
    }

    /// <summary>A page picture, shared with every other load of the same asset while the archive is in use.</summary>
    private static Texture2D SkeletonPage(string name)
    {
        var source = archive ?? throw new IOException($"no game archive to load \"{name}\" from");
        if (ArchivePictures.Find(source, name) is { } kept)
            return kept.Texture;
        var texture = Texture2D.Decode(source.ReadBytes(name), name) ?? throw new InvalidDataException($"\"{name}\" in {source.Location} is not a picture");
        ArchivePictures.Keep(source, name, Sprite.Whole(texture, name));
        return texture;
    }
}
