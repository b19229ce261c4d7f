using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;

namespace Render.Components.Elements;

/// <summary>
/// "group": scene elements sharing a groupId, gathered into a component when the group was flattened.
/// A bind job on the group takes the pointer events of its members.
/// </summary>
public sealed class GeGroup : GeComponent
{
    public GeGroup(GeScene scene, Element config)
        : base(scene, config, ElementType.Component)
    {
        // Set after the first render, which still runs as a component.
        geType = ElementType.Group;
    }

    // Members are the scene's own elements: they keep showing the scene's props inside their group.
    protected override Dictionary<string, JToken>? ChildProps => _scene.GetPropsT();

    protected override Dictionary<string, JToken> RecordProps => _scene.GetProps();
}
