using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Storage;

namespace Tandrel.Host;

/// <summary>
/// The scenes that runs of a game reached, kept in a file that each `play --coverage` run adds to and
/// `graph --coverage` reads: {"game": the game's uuid, "scenes": [uuids, sorted]}. A file of another
/// game, or one that does not read, is never overwritten.
/// </summary>
public sealed class CoverageFile
{
    private CoverageFile(string? game, IReadOnlyCollection<string> scenes)
    {
        Game = game;
        Scenes = scenes;
    }

    /// <summary>The uuid of the game the scenes belong to; none in a file written without one.</summary>
    public string? Game { get; }

    public IReadOnlyCollection<string> Scenes { get; }

    /// <summary>The coverage at <paramref name="path"/>: empty when there is no file yet.</summary>
    /// <exception cref="CoverageException">The file does not read, or belongs to another game.</exception>
    public static CoverageFile Read(string path, string? game)
    {
        if (!File.Exists(path))
            return new CoverageFile(game, Array.Empty<string>());
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CoverageException($"Cannot read the coverage file {path}: {StorageException.ReasonOf(e)}.");
        }
        JObject document;
        try
        {
            document = JObject.Parse(text);
        }
        catch (JsonException)
        {
            throw new CoverageException($"The coverage file {path} is not a JSON object as `play --coverage` writes it; it was left as it is.");
        }
        if (document["scenes"] is not JArray list || list.Any(item => item.Type != JTokenType.String))
            throw new CoverageException($"The coverage file {path} has no \"scenes\" list of uuids; it was left as it is.");
        var owner = document["game"]?.Type == JTokenType.String ? (string?)document["game"] : null;
        if (owner != null && game != null && owner != game)
            throw new CoverageException($"The coverage file {path} belongs to the game {owner}, not to {game}; it was left as it is.");
        var scenes = new SortedSet<string>(list.Select(item => (string)item!), StringComparer.Ordinal);
        return new CoverageFile(owner ?? game, scenes);
    }

    /// <summary>Adds <paramref name="reached"/> to the coverage at <paramref name="path"/>, replacing the file whole.</summary>
    /// <exception cref="CoverageException">The file there does not read, or belongs to another game.</exception>
    /// <exception cref="IOException">The file cannot be written (its folder is missing, say).</exception>
    public static void Add(string path, string? game, IEnumerable<string> reached)
    {
        var before = Read(path, game);
        var scenes = new SortedSet<string>(before.Scenes, StringComparer.Ordinal);
        scenes.UnionWith(reached);
        var document = new JObject
        {
            ["game"] = before.Game ?? game,
            ["scenes"] = new JArray(scenes),
        };
        OutputFolder.Require(path);
        AtomicFile.WriteAllText(path, document.ToString(Formatting.Indented) + Environment.NewLine);
    }
}
