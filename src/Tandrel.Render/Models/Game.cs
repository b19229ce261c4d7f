using System.Runtime.InteropServices;
using Render.Structs.Game;
using Tandrel.Engine.Logging;
// The record, not a scene model: a model class of that name lives beside this one.
using SceneRecord = Render.Structs.Game.Scene;
using Tandrel.Engine.Services;

namespace Render.Models;

/// <summary>
/// The loaded game: its document and the navigation questions asked while it runs. The document
/// keeps its scenes in one flat list; the tree exists only through parent_uuid and seq. Lookups by
/// uuid, by (parent, seq) and of plugins by id go through indexes built once per document and rebuilt
/// when the list they were built from is replaced or changes length, so every question costs the same
/// however long the story is. Lookups that find nothing return the empty scene.
/// </summary>
public sealed class Game
{
    // One document per running game (its service scope): a new game replaces it, Destroy clears it.
    private static ref Root staticData => ref ServiceScope.Current.Get(static () => new GameDocument()).root;

    /// <summary>Child uuids by container uuid, sorted by seq; filled by CheckSceneInScene, emptied by Destroy.</summary>
    private readonly Dictionary<string, List<string>> sceneFolderDict = new(StringComparer.Ordinal);

    // The document lives in the game's scope and a later Game may replace it, so the indexes remember
    // which list they describe and are rebuilt when it is another (or has grown or shrunk).
    private readonly SceneIndex _scenes = new();
    private readonly PluginIndex _plugins = new();

    public Game(Root root)
    {
        staticData = root;
    }

    /// <summary>The document of the running game (the empty record when none runs).</summary>
    public static Root StaticData => staticData;

    /// <summary>A copy of the document record; its lists are the document's own.</summary>
    public Root GetData() => staticData;

    public SceneRecord FindSceneByUuid(string? uuid)
    {
        var scenes = staticData.scenes;
        var index = _scenes.Of(scenes).IndexOf(uuid);
        if (index >= 0)
            return scenes![index];
        Log.Debug("FindSceneByUuid not found " + uuid);
        return SceneRecord.Empty;
    }

    /// <summary>
    /// The scene that plays after <paramref name="scene"/>: its next sibling, entering folders (when
    /// <paramref name="runFolder"/> is set for the scene itself, and always for folders met on the way),
    /// climbing out of finished folders, and past the rest of a branch container once a branch ends.
    /// The empty scene at the end of the game.
    /// </summary>
    public SceneRecord NextScene(SceneRecord scene, bool runFolder)
    {
        // Each step either goes down, sideways or up; in a tree every (scene, runFolder) comes at most once.
        // More steps than that means the document's parent links form a loop.
        var stepsLeft = 2 * (staticData.scenes?.Count ?? 0) + 2;
        while (stepsLeft-- > 0)
        {
            var entering = runFolder && scene.type == SceneType.Folder;
            var wantedParent = entering ? scene.uuid : scene.parent_uuid;
            var wantedSeq = entering ? 0 : scene.seq + 1;
            var found = FindChild(wantedParent, wantedSeq);
            if (!found.IsEmpty)
            {
                if (found.type != SceneType.Folder)
                    return found;
                Log.Debug("NextScene Skip Folder");
                scene = found;
                runFolder = true;
                continue;
            }
            if (string.IsNullOrWhiteSpace(wantedParent))
            {
                Log.Debug("NextScene Not Found!");
                return SceneRecord.Empty;
            }
            Log.Debug("not found next scene and not root yet, continue to find parent scene");
            var parent = FindSceneByUuid(wantedParent);
            if (parent.IsEmpty)
            {
                Log.Debug("parent scene not found");
                return SceneRecord.Empty;
            }
            var grandparent = FindSceneByUuid(parent.parent_uuid);
            // The parent was one branch of a branch container: the other branches are skipped.
            scene = !grandparent.IsEmpty && SceneType.IsBranchContainer(grandparent.type) ? grandparent : parent;
            runFolder = false;
        }
        Log.Error($"NextScene stopped: the parent links of the scenes loop (at scene {scene.uuid})");
        return SceneRecord.Empty;
    }

    /// <summary>Whether <paramref name="checkScene"/> lies anywhere below <paramref name="topScene"/> (never inside itself).</summary>
    public bool CheckSceneInScene(SceneRecord topScene, SceneRecord checkScene) =>
        CheckSceneInScene(topScene.uuid, checkScene.uuid, visited: null);

    /// <summary>Whether the game (or the store's configuration) provides a plugin with this id; logs nothing.</summary>
    public bool HasPlugin(string? id) => IndexOfPlugin(id) >= 0;

    public SceneRecord FindPluginByUuid(string? uuid)
    {
        var index = IndexOfPlugin(uuid);
        if (index >= 0)
            return staticData.plugins![index];
        Log.Debug("FindPluginByUuid not found " + uuid);
        return SceneRecord.Empty;
    }

    /// <summary>Registers a plugin under an id: replaces the record with that id in place, or appends it.</summary>
    public SceneRecord AddPlugin(string id, SceneRecord pluginConfig)
    {
        var plugins = staticData.plugins ??= new List<SceneRecord>();
        var index = IndexOfPlugin(id);
        if (index >= 0)
        {
            plugins[index] = pluginConfig;
            // The record in place may carry another id than the one it was found by.
            _plugins.Forget();
        }
        else
        {
            plugins.Add(pluginConfig);
            _plugins.Appended(plugins);
        }
        return pluginConfig;
    }

    private int IndexOfPlugin(string? id) => _plugins.Of(staticData.plugins).IndexOf(id);

    public void Destroy()
    {
        sceneFolderDict.Clear();
        sceneFolderDict.TrimExcess();
        _scenes.Forget();
        _plugins.Forget();
        staticData = default;
    }

    private static ReadOnlySpan<SceneRecord> Span(List<SceneRecord>? list) => CollectionsMarshal.AsSpan(list);

    private SceneRecord FindChild(string? parentUuid, int seq)
    {
        var scenes = staticData.scenes;
        var index = _scenes.Of(scenes).IndexOfChild(parentUuid, seq);
        return index >= 0 ? scenes![index] : SceneRecord.Empty;
    }

    private bool CheckSceneInScene(string? topUuid, string? checkUuid, HashSet<string>? visited)
    {
        // The empty scene (blank uuid) contains nothing; a container met twice means the parent links loop.
        if (string.IsNullOrWhiteSpace(topUuid))
            return false;
        visited ??= new HashSet<string>(StringComparer.Ordinal);
        if (!visited.Add(topUuid))
            return false;
        foreach (var child in ChildrenOf(topUuid))
        {
            if (string.Equals(child, checkUuid, StringComparison.Ordinal))
                return true;
            if (CheckSceneInScene(child, checkUuid, visited))
                return true;
        }
        return false;
    }

    private List<string> ChildrenOf(string uuid)
    {
        if (sceneFolderDict.TryGetValue(uuid, out var cached))
            return cached;
        var children = new List<(int Seq, string Uuid)>();
        foreach (ref readonly var scene in Span(staticData.scenes))
        {
            if (string.Equals(scene.parent_uuid, uuid, StringComparison.Ordinal) && scene.uuid != null)
                children.Add((scene.seq, scene.uuid));
        }
        // A stable sort keeps document order among equal seq values.
        var uuids = children.OrderBy(c => c.Seq).Select(c => c.Uuid).ToList();
        sceneFolderDict[uuid] = uuids;
        return uuids;
    }
}
