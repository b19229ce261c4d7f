/*
 * Reads a record's placement first, then looks up the component it places and takes over that
 * component's content and editor size. GeComponent builds a new instance on each render and then
 * works out scaleX and scaleY itself, so those two are not final when the constructor returns. The
 * lists and props found are the component's own objects, not copies; GeComponent copies the
 * element list before it changes records.
 */
using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Utils;

namespace Render.Components.Elements;

/// <summary>
/// The settings of a component or group element: where and how large it is placed, and what it
/// places (the component's elements, props, jobs and editor canvas). The component is the game's
/// one named by the record's "from"; a group carries its own, built when it was flattened.
/// </summary>
public sealed class GeComponentConfig
{
    public GeComponentConfig(Element config)
    {
        // A zero size in the app's config counts as unset and falls back to 1920 by 1080.
        var width = App.App.config.width == 0 ? 1920 : App.App.config.width;
        var height = App.App.config.height == 0 ? 1080 : App.App.config.height;
        id = config.from ?? "";
        x = Float.FromString(config.x);
        y = Float.FromString(config.y);
        appWidth = width;
        appHeight = height;
        var style = config.style;
        // The placed size, not a factor: GeComponent.Render divides it by the editor size, so 960
        // over an editor width of 1920 gives a scaleX of 0.5.
        scaleWidth = Float.FromString(style.width);
        scaleHeight = Float.FromString(style.height);
        if (!string.IsNullOrWhiteSpace(style.alpha))
            alpha = Float.FromString(style.alpha);
        if (!string.IsNullOrWhiteSpace(style.angle))
            angle = Float.FromString(style.angle);
        if (!string.IsNullOrWhiteSpace(style.visible))
            visible = TruthValue.Read(style.visible, whenAbsent: true);
        paramsConfig = config.paramsObj ?? new Dictionary<string, JToken>();
        t = config.t ?? new List<I18nConfig>();

        Component component = default;
        if (!string.IsNullOrWhiteSpace(config.from))
            component = App.App.GetComponent(config.from);
        // The record's own component is used only when the lookup by "from" gave none with an id.
        if (string.IsNullOrEmpty(component.id) && !string.IsNullOrWhiteSpace(config.component.id))
            component = config.component;
        // With no component found, the lists stay empty and the editor size stays 0, so nothing is
        // placed.
        if (!string.IsNullOrEmpty(component.id))
        {
            if (component.props != null)
                propsConfig = component.props;
            if (component.elements != null)
                elements = component.elements;
            if (component.data.jobs != null)
                jobs = component.data.jobs;
            editorWidth = component.meta.editorConfig.width;
            editorHeight = component.meta.editorConfig.height;
        }
    }

    public string id;
    public float x;
    public float y;
    /// <summary>
    /// GeComponent.CalcPosition centres children with it: app width 1920, editor width 400 and left
    /// 10 give 10 + 960 - 200 = 770.
    /// </summary>
    public float appWidth;
    public float appHeight;
    public float scaleWidth;
    public float scaleHeight;
    public float scaleX = 1;
    public float scaleY = 1;
    public float alpha = 1;
    public float angle;
    public bool visible = true;
    public float editorWidth;
    public float editorHeight;
    public Dictionary<string, Prop> propsConfig = new();
    public Dictionary<string, JToken> paramsConfig;
    public List<Element> elements = new();
    public List<I18nConfig> t;
    public List<Job> jobs = new();
}
