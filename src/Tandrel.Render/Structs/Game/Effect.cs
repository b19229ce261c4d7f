using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One effect on an element, on a scene, or inside a scene-transition job.
/// </summary>
public struct Effect : IDocumentRecord<Effect>
{
    public string? _cid;

    /// <summary>Effect type (see EffectType).</summary>
    public string? type;

    /// <summary>Not read.</summary>
    public string? name;

    /// <summary>Not read.</summary>
    public string? renderOnTemplatePath;

    /// <summary>Which effect: a catalogue name for element effects, a scene effect kind for scenes.</summary>
    public string? forString;

    public EffectTweenConfig tweenConfig;
    public string? intensity;
    public string? scale;
    public string? flashColor;

    /// <summary>Truth value: the effect is skipped when true.</summary>
    public string? dryrun;

    public string? fromAlpha;
    public string? toAlpha;

    /// <summary>Not read.</summary>
    public string? action;

    /// <summary>For type "pack": the _cid of the effect pack that takes this effect's place.</summary>
    public string? key;

    public Dictionary<string, JToken>? paramsObj;

    public static RecordLayout<Effect> Layout { get; } = new RecordLayout<Effect>("Effect")
        .Text("_cid", static (ref r, v) => r._cid = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Text("name", static (ref r, v) => r.name = v)
        .Text("renderOnTemplatePath", static (ref r, v) => r.renderOnTemplatePath = v)
        .Text("for", static (ref r, v) => r.forString = v)
        .Record<EffectTweenConfig>("tweenConfig", static (ref r) => ref r.tweenConfig)
        .Text("intensity", static (ref r, v) => r.intensity = v)
        .Text("scale", static (ref r, v) => r.scale = v)
        .Text("flashColor", static (ref r, v) => r.flashColor = v)
        .Text("dryrun", static (ref r, v) => r.dryrun = v)
        .Text("fromAlpha", static (ref r, v) => r.fromAlpha = v)
        .Text("toAlpha", static (ref r, v) => r.toAlpha = v)
        .Text("action", static (ref r, v) => r.action = v)
        .Text("key", static (ref r, v) => r.key = v)
        .JsonMap("params", static (ref r, v) => r.paramsObj = v);

    /// <summary>A copy that owns its params: a new map with the same keys in the same order, each value deep-copied.</summary>
    public readonly Effect DeepClone()
    {
        var copy = this;
        if (paramsObj != null)
        {
            copy.paramsObj = new Dictionary<string, JToken>(paramsObj.Count, paramsObj.Comparer);
            foreach (var (key, value) in paramsObj)
                copy.paramsObj[key] = value.DeepClone();
        }
        return copy;
    }
}
