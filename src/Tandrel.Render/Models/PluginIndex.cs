using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models;

/// <summary>
/// Positions in a document's plugin list by id, the first in list order. It describes one list and
/// builds itself again when asked about another or when the length changed behind its back; a plugin
/// appended through the game is added in place.
/// </summary>
internal sealed class PluginIndex
{
    private readonly Dictionary<string, int> _byId = new(StringComparer.Ordinal);
    private List<SceneRecord>? _list;
    private int _count = -1;
    private int _firstWithoutId = -1;

    /// <summary>This index, brought in step with <paramref name="plugins"/>.</summary>
    public PluginIndex Of(List<SceneRecord>? plugins)
    {
        if (!ReferenceEquals(plugins, _list) || (plugins?.Count ?? 0) != _count)
            Build(plugins);
        return this;
    }

    /// <summary>The first plugin whose id is <paramref name="id"/> (ordinal), or -1.</summary>
    public int IndexOf(string? id)
    {
        if (id == null)
            return _firstWithoutId;
        return _byId.TryGetValue(id, out var index) ? index : -1;
    }

    /// <summary>The last record of <paramref name="plugins"/> was just appended.</summary>
    public void Appended(List<SceneRecord> plugins)
    {
        if (!ReferenceEquals(plugins, _list) || plugins.Count != _count + 1)
        {
            Forget();
            return;
        }
        Add(plugins[^1], plugins.Count - 1);
        _count = plugins.Count;
    }

    public void Forget()
    {
        _list = null;
        _count = -1;
        _byId.Clear();
        _firstWithoutId = -1;
    }

    private void Build(List<SceneRecord>? plugins)
    {
        Forget();
        _list = plugins;
        _count = plugins?.Count ?? 0;
        if (plugins == null)
            return;
        for (var i = 0; i < plugins.Count; i++)
            Add(plugins[i], i);
    }

    private void Add(SceneRecord plugin, int index)
    {
        if (plugin.id == null)
        {
            if (_firstWithoutId < 0)
                _firstWithoutId = index;
        }
        else
        {
            _byId.TryAdd(plugin.id, index);
        }
    }
}
