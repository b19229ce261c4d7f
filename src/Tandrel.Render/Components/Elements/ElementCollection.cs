using System.Collections;

namespace Render.Components.Elements;

/// <summary>
/// Elements by id in insertion order. The collection only refers to its elements; destroying them is
/// the owner's job. An id already present keeps its first element.
/// </summary>
public sealed class ElementCollection : IElementCollection
{
    private readonly Dictionary<string, GeGameObject> _byId = new(StringComparer.Ordinal);
    private readonly List<GeGameObject> _ordered = new();

    public int Count => _ordered.Count;

    public void AddElement(GeGameObject element)
    {
        if (_byId.TryAdd(element.GetId(), element))
            _ordered.Add(element);
    }

    public void RemoveElement(GeGameObject element)
    {
        var id = element.GetId();
        if (_byId.TryGetValue(id, out var held) && ReferenceEquals(held, element))
        {
            _byId.Remove(id);
            _ordered.Remove(held);
        }
    }

    public GeGameObject? GetElement(string cid) => _byId.GetValueOrDefault(cid);

    public bool TryGetElement(string cid, out GeGameObject? element) => _byId.TryGetValue(cid, out element);

    /// <summary>The element with the id, or a member of a top-level group with it (one level only).</summary>
    public GeGameObject? GetElementIncludeGroup(string cid)
    {
        foreach (var element in _ordered)
        {
            if (element.GetId() == cid)
                return element;
            if (element.GetGeType() == "group" && element.Children?.GetElement(cid) is { } member)
                return member;
        }
        return null;
    }

    public void Clear()
    {
        _byId.Clear();
        _ordered.Clear();
    }

    public IEnumerator<GeGameObject> GetEnumerator() => _ordered.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
