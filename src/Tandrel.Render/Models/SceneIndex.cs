using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models;

/// <summary>
/// Positions in a document's scene list by uuid and by (parent uuid, seq), each the first in document
/// order, as a scan of the list would find them. It describes one list: asked about another, or about
/// the same list after its length changed, it builds itself again.
/// </summary>
internal sealed class SceneIndex
{
    private readonly Dictionary<string, int> _byUuid = new(StringComparer.Ordinal);
    private readonly Dictionary<(string? Parent, int Seq), int> _bySlot = new();
    private List<SceneRecord>? _list;
    private int _count = -1;
    private int _firstWithoutUuid = -1;

    /// <summary>This index, brought in step with <paramref name="scenes"/>.</summary>
    public SceneIndex Of(List<SceneRecord>? scenes)
    {
        if (!ReferenceEquals(scenes, _list) || (scenes?.Count ?? 0) != _count)
            Build(scenes);
        return this;
    }

    /// <summary>The first scene whose uuid is <paramref name="uuid"/> (ordinal), or -1.</summary>
    public int IndexOf(string? uuid)
    {
        if (uuid == null)
            return _firstWithoutUuid;
        return _byUuid.TryGetValue(uuid, out var index) ? index : -1;
    }

    /// <summary>The first scene with this parent (none on the top level) and seq, or -1.</summary>
    public int IndexOfChild(string? parentUuid, int seq) =>
        _bySlot.TryGetValue((parentUuid, seq), out var index) ? index : -1;

    public void Forget()
    {
        _list = null;
        _count = -1;
        _byUuid.Clear();
        _bySlot.Clear();
        _firstWithoutUuid = -1;
    }

    private void Build(List<SceneRecord>? scenes)
    {
        Forget();
        _list = scenes;
        _count = scenes?.Count ?? 0;
        if (scenes == null)
            return;
        _byUuid.EnsureCapacity(scenes.Count);
        _bySlot.EnsureCapacity(scenes.Count);
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            if (scene.uuid == null)
            {
                if (_firstWithoutUuid < 0)
                    _firstWithoutUuid = i;
            }
            else
            {
                _byUuid.TryAdd(scene.uuid, i);
            }
            _bySlot.TryAdd((scene.parent_uuid, scene.seq), i);
        }
    }
}
