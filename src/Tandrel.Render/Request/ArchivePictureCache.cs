using Tandrel.Engine.Assets;
using Tandrel.Engine.Media.Textures;

namespace Render.Request;

/// <summary>
/// Pictures decoded from the game archive, kept by asset name: an archive does not change while a
/// game runs, so scenes that show the same background share one texture instead of decoding it again
/// each time (and a window uploads it once). What the kept pictures hold stays under a budget: a
/// picture's file until its pixels are read, its pixels while they are decoded (a window lets them go
/// once they are on the GPU). The sizes are taken again at each addition, since decoding comes later.
/// The picture used longest ago goes first, and is only let go, never disposed, since an element may
/// still show it.
/// </summary>
public sealed class ArchivePictureCache
{
    /// <summary>About twenty-four full-HD pictures decoded, or hundreds still in their files.</summary>
    public const long DefaultBudgetBytes = 200L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, LinkedListNode<(string Name, Sprite Sprite)>> _byName = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Name, Sprite Sprite)> _recent = new();
    private IAssetArchive? _archive;

    public ArchivePictureCache(long budgetBytes = DefaultBudgetBytes)
    {
        BudgetBytes = budgetBytes;
    }

    public long BudgetBytes { get; }

    public int Count
    {
        get { lock (_gate) return _byName.Count; }
    }

    /// <summary>The picture decoded earlier from this archive under this name, or none.</summary>
    public Sprite? Find(IAssetArchive archive, string name)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(archive, _archive) || !_byName.TryGetValue(name, out var node))
                return null;
            _recent.Remove(node);
            _recent.AddFirst(node);
            return node.Value.Sprite;
        }
    }

    /// <summary>Keeps a picture read from the archive; a picture larger than the whole budget is not kept.</summary>
    public void Keep(IAssetArchive archive, string name, Sprite sprite)
    {
        var size = sprite.Texture.HeldBytes;
        lock (_gate)
        {
            if (!ReferenceEquals(archive, _archive))
            {
                ClearLocked();
                _archive = archive;
            }
            if (size > BudgetBytes || _byName.ContainsKey(name))
                return;
            var held = 0L;
            foreach (var (_, kept) in _recent)
                held += kept.Texture.HeldBytes;
            while (held + size > BudgetBytes && _recent.Last is { } oldest)
            {
                _recent.RemoveLast();
                _byName.Remove(oldest.Value.Name);
                held -= oldest.Value.Sprite.Texture.HeldBytes;
            }
            _byName[name] = _recent.AddFirst((name, sprite));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            ClearLocked();
            _archive = null;
        }
    }

    private void ClearLocked()
    {
        _byName.Clear();
        _recent.Clear();
    }
}
