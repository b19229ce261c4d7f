using Render.Components.Elements;
using Render.Kinds;
using Render.Scenes;
using Render.Structs.Game;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// A media stand-in for job tests: a pooled probe view that records the named operations it is
/// asked for ("play", "stop", "SetVolume" ...) and how often it was rendered.
/// </summary>
public sealed class RecordingElement : GeGameObject<ProbeElement.ProbeView>
{
    public const string Type = "recording";

    public RecordingElement(GeScene scene, Element config, string kind = Type)
        : base(scene, config, kind)
    {
    }

    public List<string> Invoked { get; } = new();

    public int Renders { get; private set; }

    public static void Register(GameKinds kinds) => kinds.Elements.Register(Type, (scene, record) => new RecordingElement(scene, record));

    public override void Invoke(string funcName, object?[]? args) => Invoked.Add(funcName);

    public override void Render(Dictionary<string, Newtonsoft.Json.Linq.JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        Renders++;
        base.Render(propsT, forTranslate, stopAllAnimations);
    }
}
