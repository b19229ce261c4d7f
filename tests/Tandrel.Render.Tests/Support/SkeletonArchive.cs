using Render.Models;
using SkiaSharp;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Media.Textures;
using Tandrel.Testing;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// A game folder standing for the archive, holding a small skeleton under "sk/": a 32×16 page with a
/// 20×10 "body" region; one root bone whose "body" slot shows it; skins "red" (a wider body) and
/// "blue" (an extra attachment); and "wave", a one-second turn of the root from 0 to 90 degrees. Its
/// box is 40×30 pixels from (−10, −5).
/// </summary>
public sealed class SkeletonArchive : IDisposable
{
    public const string AtlasText = "hero.png\nsize: 32, 16\nbody\nbounds: 0, 0, 20, 10\n";

    public const string SkeletonJson = """
        { "skeleton": { "x": -10, "y": -5, "width": 40, "height": 30 },
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
          "skins": [
            { "name": "default", "attachments": { "body": { "body": { "width": 20, "height": 10 } } } },
            { "name": "red", "attachments": { "body": { "body": { "width": 40, "height": 10 } } } },
            { "name": "blue", "attachments": { "body": { "hat": { "path": "body", "width": 2, "height": 2 } } } } ],
          "animations": { "wave": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } } } }
        """;

    /// <summary>The files of a material that loads the skeleton above.</summary>
    public static readonly string[] HeroFiles = { "/sk/hero.png", "/sk/hero.txt", "/sk/hero.json" };

    private readonly TempFolder _folder = new();

    public SkeletonArchive()
    {
        Write("sk/hero.txt", AtlasText);
        Write("sk/hero.json", SkeletonJson);
        File.WriteAllBytes(Path.Combine(_folder.Path, "sk/hero.png"), Texture2D.Solid(32, 16, SKColors.Teal).EncodePng());
        Archive = new FolderAssetArchive(_folder.Path, GameAssets.ResourcesFolder);
    }

    public FolderAssetArchive Archive { get; }

    /// <summary>A file of the game folder, by its path under the archive root.</summary>
    public void Write(string path, string text)
    {
        var file = Path.Combine(_folder.Path, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>The document's "appMaterials" member: one material per URL with its file paths.</summary>
    public static string Materials(params (string Url, string[] Files)[] materials) =>
        "'appMaterials': [" + string.Join(", ", materials.Select(m =>
            $"{{ 'upload': {{ 'path': '{m.Url}', 'meta': {{ 'files': [{string.Join(", ", m.Files.Select(f => $"{{ 'path': '{f}' }}"))}] }} }} }}")) + "]";

    /// <summary>Puts the folder in use as the running game's archive.</summary>
    public void Use()
    {
        global::Render.Request.Request.archive = Archive;
        global::Render.Request.Request.useBundle = true;
    }

    public void Dispose()
    {
        Archive.Dispose();
        _folder.Dispose();
    }
}
