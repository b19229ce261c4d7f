using Render.Components.Elements;
using Render.Kinds;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;

namespace Tandrel.Render.Tests.Support;

/// <summary>An element kind for runtime tests: a pooled view placed and sized from its record.</summary>
public sealed class ProbeElement(GeScene scene, Element config) : GeGameObject<ProbeElement.ProbeView>(scene, config, Type)
{
    public const string Type = "probe";

    public static void Register(GameKinds kinds) => kinds.Elements.Register(Type, (scene, record) => new ProbeElement(scene, record));

    public sealed class ProbeView : ViewObject;
}
