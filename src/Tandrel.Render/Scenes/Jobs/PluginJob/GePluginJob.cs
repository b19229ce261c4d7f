using Newtonsoft.Json.Linq;
using Render.Models;

namespace Render.Scenes.Jobs.PluginJob;

/// <summary>
/// Opens, closes or drives a plugin ("plugin") through the controller, with its parameters expanded
/// against the job's props at every depth.
/// </summary>
public sealed class GePluginJob : GeJob
{
    public override void Execute(GeScene scene)
    {
        if (jobConfig.action == "close" && jobConfig.to == scene.model.Uuid)
            scene.needRenderAll = true;
        var merged = GetMergedProps(scene);
        Dictionary<string, JToken>? parameters = null;
        if (scene.GetMergedProps(jobConfig.paramsObj) is { } copy)
        {
            parameters = new Dictionary<string, JToken>(copy.Count);
            foreach (var (name, value) in copy)
                parameters[name] = Expand(value, merged);
        }
        scene.model.RunPluginJob?.Invoke(jobConfig.to ?? "", jobConfig, parameters);
    }

    /// <summary>A copy of the value in which every string, however deep, is expanded; other values stay.</summary>
    public static JToken Expand(JToken value, IReadOnlyDictionary<string, JToken> props)
    {
        switch (value)
        {
            case JValue { Type: JTokenType.String } text:
                return new JValue(TypeString.Stringlize((string?)text, props, false, false));
            case JArray array:
                var items = new JArray();
                foreach (var item in array)
                    items.Add(Expand(item, props));
                return items;
            case JObject obj:
                var members = new JObject();
                foreach (var property in obj.Properties())
                    members[property.Name] = Expand(property.Value, props);
                return members;
            default:
                return value.DeepClone();
        }
    }
}
