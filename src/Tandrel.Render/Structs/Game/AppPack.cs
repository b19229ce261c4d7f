using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A reusable bundle of jobs or effects, named by jobs and effects of type "pack" through its _cid.
/// </summary>
public struct AppPack : IDocumentRecord<AppPack>
{
    public string? _cid;

    /// <summary>"effects" for an effect pack.</summary>
    public string? type;

    /// <summary>Not read.</summary>
    public string? name;

    /// <summary>Not read.</summary>
    public string? desc;

    /// <summary>Not read.</summary>
    public string? scope;

    public List<Job>? jobs;
    public List<Effect>? effects;
    public List<I18nConfig>? t;
    public Dictionary<string, Prop>? props;

    /// <summary>Run time: the pack's resolved prop values.</summary>
    public Dictionary<string, JToken>? __props;

    /// <summary>Run time: their translated counterparts.</summary>
    public Dictionary<string, JToken>? __propsT;

    public static RecordLayout<AppPack> Layout { get; } = new RecordLayout<AppPack>("AppPack")
        .Text("_cid", static (ref r, v) => r._cid = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Text("name", static (ref r, v) => r.name = v)
        .Text("desc", static (ref r, v) => r.desc = v)
        .Text("scope", static (ref r, v) => r.scope = v)
        .Records<Job>("jobs", static (ref r, v) => r.jobs = v)
        .Records<Effect>("effects", static (ref r, v) => r.effects = v)
        .Records<I18nConfig>("t", static (ref r, v) => r.t = v)
        .RecordMap<Prop>("props", static (ref r, v) => r.props = v)
        .JsonMap("__props", static (ref r, v) => r.__props = v)
        .JsonMap("__propsT", static (ref r, v) => r.__propsT = v);
}
