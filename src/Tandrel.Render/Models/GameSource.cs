using System.Runtime;
using System.Text;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Json;

namespace Render.Models;

/// <summary>
/// A game as the command line names it: a game.json file, a folder holding one (directly or under
/// Assets/AssetBundleResources/), or a game archive (.ab). Gives the archive the player reads its
/// media from and reads the document into a <see cref="Root"/>.
/// </summary>
public sealed class GameSource : IDisposable
{
    /// <summary>The most a game document may hold once unpacked; checked while reading.</summary>
    public const long MaxDocumentBytes = 512L * 1024 * 1024;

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
    public static Root ReadRoot(IAssetArchive archive, string documentAssetName, string documentDisplayName) =>
        ReadRoot(archive, documentAssetName, documentDisplayName, MaxDocumentBytes, out _);

    /// <summary>Reads a document of at most <paramref name="maxBytes"/>; the checker's notes tell of comments and trailing commas.</summary>
    /// <exception cref="GameLoadException">The document is missing, too large, not valid JSON, or its values do not fit.</exception>
    public static Root ReadRoot(IAssetArchive archive, string documentAssetName, string documentDisplayName, long maxBytes, out StrictJsonTextReader? checker)
    {
        checker = null;
        try
        {
            // A first pass checks size and syntax in constant memory, so a document that would fail
            // never gets to build its values (one text of hundreds of megabytes costs twice that in memory).
            // A pipe or device can be read only once: it gets the one checked pass that builds the values.
            var stream = archive.Open(documentAssetName);
            try
            {
                if (archive is ZipAssetArchive)
                {
                    CheckSyntax(stream, maxBytes, documentDisplayName);
                    stream.Dispose();
                    stream = archive.Open(documentAssetName);
                }
                else if (stream.CanSeek)
                {
                    CheckSyntax(stream, maxBytes, documentDisplayName);
                    stream.Position = 0;
                }
                using var text = OpenText(stream, maxBytes);
                // A load keeps nearly all it allocates: collecting in the background while it reads only
                // copies the young records from generation to generation. Batch mode for the load alone
                // halves the time of a large document; the game itself plays with background collection,
                // so a full collection never holds up a frame.
                var latency = GCSettings.LatencyMode;
                GCSettings.LatencyMode = GCLatencyMode.Batch;
                try
                {
                    return DocumentReader.Read<Root>(text, documentDisplayName, out checker);
                }
                finally
                {
                    GCSettings.LatencyMode = latency;
                }
            }
            finally
            {
                stream.Dispose();
            }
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

    /// <summary>The document as text, failing once more than <paramref name="maxBytes"/> came out; the stream stays open.</summary>
    private static StreamReader OpenText(Stream stream, long maxBytes) =>
        new(new BoundedReadStream(stream, maxBytes, $"it holds more than {maxBytes / (1024 * 1024)} MB, the most a game document may hold", leaveOpen: true),
            Encoding.UTF8, detectEncodingFromByteOrderMarks: true);

    private static void CheckSyntax(Stream stream, long maxBytes, string documentDisplayName)
    {
        try
        {
            using var text = OpenText(stream, maxBytes);
            new StrictJsonTextReader(text, StrictJsonOptions.GameDocument).CheckToEnd();
        }
        catch (StrictJsonException e)
        {
            throw new DocumentReadException(documentDisplayName, e.LineNumber, e.LinePosition, "not valid JSON: " + e.Reason, "");
        }
    }

    /// <exception cref="GameLoadException">The document is not valid JSON, or its values do not fit.</exception>
    public Root ReadRoot()
    {
        var root = ReadRoot(Archive, DocumentAssetName, DocumentDisplayName, MaxDocumentBytes, out var checker);
        Leniencies = checker?.Notes ?? [];
        LeniencyCount = checker?.NoteCount ?? 0;
        return root;
    }

    /// <summary>The comments and trailing commas of the document last read (the first ones, when there are many).</summary>
    public IReadOnlyList<StrictJsonNote> Leniencies { get; private set; } = [];

    /// <summary>How many comments and trailing commas the document last read holds.</summary>
    public int LeniencyCount { get; private set; }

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
