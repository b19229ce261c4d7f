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
}
