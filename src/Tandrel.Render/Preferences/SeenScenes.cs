using Newtonsoft.Json.Linq;
using Tandrel.Engine.Storage;

namespace Render.Preferences;

/// <summary>
/// The scenes of one game the player has ever been shown, kept beside the game's "sys" file as
/// "UUID-seen": {"scenes": [uuid, ...]}. New scenes are written in batches, so a long fast-forward
/// does not replace the file once per scene; what is pending is written by <see cref="Flush"/>.
/// </summary>
public sealed class SeenScenes
{
    /// <summary>New scenes kept in memory at most before they are written during a fast-forward.</summary>
    public const int BatchSize = 100;

    private readonly HashSet<string> _scenes = new(StringComparer.Ordinal);
    private readonly bool _writable;
    private int _pending;

    /// <param name="path">The file; it is read now.</param>
    /// <param name="record">Whether new scenes are written to the file (a scripted run may only read it).</param>
    public SeenScenes(string path, bool record)
    {
        FilePath = path;
        var value = StoredFile.Read(path, "seen scenes", out var writable);
        if (value is JObject document && document["scenes"] is JArray list)
        {
            // Entries that are no uuids are left out; the list itself is good.
            foreach (var item in list)
            {
                if (item.Type == JTokenType.String && !string.IsNullOrEmpty((string?)item))
                    _scenes.Add((string)item!);
            }
        }
        else if (value != null)
        {
            writable = StoredFile.SetAside(path, "seen scenes", "it does not hold a list of scenes");
        }
        _writable = record && writable;
    }

    public string FilePath { get; }

    /// <summary>Scenes seen but not yet written.</summary>
    public int PendingCount => _pending;

    /// <summary>How often the file was written by this run.</summary>
    public int Writes { get; private set; }

    public int Count => _scenes.Count;

    public bool Contains(string uuid) => _scenes.Contains(uuid);

    /// <summary>Remembers a scene; true when it had never been seen.</summary>
    public bool Add(string uuid)
    {
        if (string.IsNullOrEmpty(uuid) || !_scenes.Add(uuid))
            return false;
        if (_writable)
            _pending++;
        return true;
    }

    /// <summary>Writes what is pending; nothing happens when nothing is.</summary>
    public void Flush()
    {
        if (_pending == 0)
            return;
        var sorted = _scenes.ToList();
        sorted.Sort(StringComparer.Ordinal);
        if (StoredFile.Write(FilePath, new JObject { ["scenes"] = new JArray(sorted) }, "seen scenes"))
            Writes++;
        // A file that cannot be written now is tried again only with the next new scene.
        _pending = 0;
    }
}
