namespace Render.Components.Elements;

/// <summary>The elements of a scene or component, by id, in insertion order.</summary>
public interface IElementCollection : IEnumerable<GeGameObject>
{
    void AddElement(GeGameObject element);

    void RemoveElement(GeGameObject element);

    GeGameObject? GetElement(string cid);

    GeGameObject? GetElementIncludeGroup(string cid);

    bool TryGetElement(string cid, out GeGameObject? element);

    int Count { get; }

    void Clear();
}
