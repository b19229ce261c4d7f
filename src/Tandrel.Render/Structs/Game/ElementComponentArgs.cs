using Newtonsoft.Json.Linq;

namespace Render.Structs.Game;

/// <summary>What a component element places: the component and the arguments for its props. Held outside the element, which most elements leave unset.</summary>
public struct ElementComponentArgs
{
    public string? from;
    public Dictionary<string, JToken>? paramsObj;

    /// <summary>Copies the present values of source onto target.</summary>
    public static void Merge(ref ElementComponentArgs target, in ElementComponentArgs source)
    {
        if (source.from != null) target.from = source.from;
        if (source.paramsObj != null) target.paramsObj = source.paramsObj;
    }
}
