using System.Text;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Assets;

namespace Render.Models;

/// <summary>
/// A game as the command line names it: a game.json file, a folder holding one (directly or under
/// Assets/AssetBundleResources/), or a game archive (.ab). Gives the archive the player reads its
/// media from and reads the document into a <see cref="Root"/>.
/// </summary>
public sealed class GameSource : IDisposable
{
    private GameSource(IAssetArchive archive, string documentAssetName, string documentDisplayName)
    {
        Archive = archive;
        DocumentAssetName = documentAssetName;
        DocumentDisplayName = documentDisplayName;
    }

    public IAssetArchive Archive { get; }

    /// <summary>The asset that holds the document (normally "Assets/AssetBundleResources/game.json").</summary>
    public string DocumentAssetName { get; }

    /// <summary>How messages name the document, e.g. "games/demo/game.json" or "game.json in demo.ab".</summary>
    public string DocumentDisplayName { get; }

    /// <exception cref="GameLoadException">Nothing at the path, or nothing that holds a game.</exception>
    public static GameSource Open(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new GameLoadException("no game given: name a game.json file, a folder holding one, or a game archive (.ab)");
        try
        {
            if (Directory.Exists(path))
                return OpenFolder(path);
            if (File.Exists(path))
                return path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? OpenDocumentFile(path) : OpenArchive(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameLoadException($"{path} cannot be read: {e.Message}", e);
        }
        throw new GameLoadException($"{path}: no such file or folder");
    }

    /// <summary>Reads a document from any archive; for the player's start-up, which receives an archive.</summary>
    /// <exception cref="GameLoadException">The document is missing, not valid JSON, or its values do not fit.</exception>
    public static Root ReadRoot(IAssetArchive archive, string documentAssetName, string documentDisplayName)
    {
        if (!archive.Exists(documentAssetName))
            throw new GameLoadException($"{archive.Location} holds no {documentAssetName}");
        try
        {
            using var stream = archive.Open(documentAssetName);
            using var text = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return DocumentReader.Read<Root>(text, documentDisplayName);
        }
        catch (DocumentReadException e)
        {
            throw new GameLoadException(e.Message, e);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new GameLoadException($"{documentDisplayName} cannot be read: {e.Message}", e);
        }
    }

    /// <exception cref="GameLoadException">The document is not valid JSON, or its values do not fit.</exception>
    public Root ReadRoot() => ReadRoot(Archive, DocumentAssetName, DocumentDisplayName);

    public void Dispose() => Archive.Dispose();

    private static GameSource OpenFolder(string path)
    {
        var laidOut = Path.Combine(path, GameAssets.Document.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(laidOut))
            return new GameSource(new FolderAssetArchive(path), GameAssets.Document, laidOut);
        var direct = Path.Combine(path, "game.json");
        if (File.Exists(direct))
            return new GameSource(new FolderAssetArchive(path, GameAssets.ResourcesFolder), GameAssets.Document, direct);
        throw new GameLoadException($"{path} holds no game: looked for {direct} and {laidOut}");
    }

    /// <summary>The document's folder stands for the archive's resources folder, so its media sit beside it.</summary>
    private static GameSource OpenDocumentFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return new GameSource(
            new FolderAssetArchive(folder, GameAssets.ResourcesFolder),
            GameAssets.ResourcesFolder + Path.GetFileName(path),
            path);
    }

    private static GameSource OpenArchive(string path)
    {
        ZipAssetArchive archive;
        try
        {
            archive = ZipAssetArchive.OpenFile(path);
        }
        catch (InvalidDataException)
        {
            throw new GameLoadException($"{path} is not a game: a game is a .json document or a game archive (.ab, a zip file), and this is neither");
        }
        if (!archive.Exists(GameAssets.Document))
        {
            archive.Dispose();
            throw new GameLoadException($"{path} is a zip file but not a game archive: it holds no {GameAssets.Document}");
        }
        return new GameSource(archive, GameAssets.Document, "game.json in " + path);
    }
}
