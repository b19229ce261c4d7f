using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A reusable group of elements, placed by a component element whose "from" names its id.
/// </summary>
public struct Component : IDocumentRecord<Component>
{
    public string? id;

    /// <summary>Not read.</summary>
    public string? uuid;

    /// <summary>Not read.</summary>
    public string? name;

    public List<Element>? elements;
    public ComponentData data;
    public Dictionary<string, Prop>? props;
    public ComponentMeta meta;

    /// <summary>Not read.</summary>
    public string? created_at;

    /// <summary>Not read.</summary>
    public string? updated_at;

    public static RecordLayout<Component> Layout { get; } = new RecordLayout<Component>("Component")
        .Text("id", static (ref r, v) => r.id = v)
        .Text("uuid", static (ref r, v) => r.uuid = v)
        .Text("name", static (ref r, v) => r.name = v)
        .Records<Element>("elements", static (ref r, v) => r.elements = v)
        .Record<ComponentData>("data", static (ref r, v) => r.data = v)
        .RecordMap<Prop>("props", static (ref r, v) => r.props = v)
        .Record<ComponentMeta>("meta", static (ref r, v) => r.meta = v)
        .Text("created_at", static (ref r, v) => r.created_at = v)
        .Text("updated_at", static (ref r, v) => r.updated_at = v);
}
