using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A declared prop of a scene, component, plugin or pack.
/// </summary>
public struct Prop : IDocumentRecord<Prop>
{
    /// <summary>Not read: the prop's name is its key in the map.</summary>
    public string? name;

    /// <summary>Not read.</summary>
    public string? desc;

    /// <summary>Not read.</summary>
    public int sortOrder;

    /// <summary>Value type; "options" makes the value an index into list.</summary>
    public string? type;

    public JToken? defaultValue;
    public List<string?>? list;
    public List<I18nConfig>? t;

    public static RecordLayout<Prop> Layout { get; } = new RecordLayout<Prop>("Prop")
        .Text("name", static (ref r, v) => r.name = v)
        .Text("desc", static (ref r, v) => r.desc = v)
        .Int("sortOrder", static (ref r, v) => r.sortOrder = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Json("default", static (ref r, v) => r.defaultValue = v)
        .Texts("list", static (ref r, v) => r.list = v)
        .Records<I18nConfig>("t", static (ref r, v) => r.t = v);

    /// <summary>A copy that owns its default value, its choices and its translations.</summary>
    public readonly Prop DeepClone()
    {
        var copy = this;
        copy.defaultValue = defaultValue?.DeepClone();
        if (list != null) copy.list = new List<string?>(list);
        if (t != null) copy.t = new List<I18nConfig>(t);
        return copy;
    }
}
