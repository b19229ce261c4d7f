using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Utils;

namespace Render.Scenes.Jobs.PropJob;

/// <summary>Sets one scene prop ("prop") to its expanded value text, in the props and their translated copy.</summary>
public sealed class GePropJob : GeJob
{
    public override void Execute(GeScene scene)
    {
        var name = jobConfig.to;
        if (string.IsNullOrEmpty(name))
            return;
        var value = TypeString.Stringlize(JsonText.Of(jobConfig.from.from), GetMergedProps(scene), false, false);
        scene.props[name] = new JValue(value);
        scene.propsT ??= new Dictionary<string, JToken>();
        scene.propsT[name] = new JValue(value);
        scene.needRenderAll = true;
    }
}
