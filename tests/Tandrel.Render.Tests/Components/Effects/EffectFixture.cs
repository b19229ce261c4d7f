using Render.Components.Elements;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Effects;

/// <summary>
/// A "stay" scene played headless with a probe element "p" (100 × 50 at left 100, top 40) and a text
/// probe "t", for effects started by hand on them.
/// </summary>
public sealed class EffectFixture : IDisposable
{
    public const string Elements =
        "{ '_cid': 'p', 'type': 'probe', 'style': { 'left': '100', 'top': '40', 'width': '100', 'height': '50', 'opacity': '0.5' } }," +
        "{ '_cid': 't', 'type': 'textProbe', 'text': 'Hello', 'style': { 'width': '400', 'height': '100' } }";

    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public EffectFixture(string elements = Elements, string scene = "")
    {
        Player = new HeadlessPlayer(Stories.With($"{{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ {elements} ] {scene} }}")).Start();
        Player.Step();
    }

    public HeadlessPlayer Player { get; }

    public GeGameObject Probe => Player.Current.Elements.GetElement("p")!;

    public UiNode Node => Probe.GetGameObject()!;

    public UiGroup Group => Node.GetComponent<UiGroup>()!;

    public TextProbeElement Text => (TextProbeElement)Player.Current.Elements.GetElement("t")!;

    public static Effect Fx(string json) => Documents.ReadRecord<Effect>(json);

    public void Dispose()
    {
        Player.Dispose();
        _scope.Dispose();
    }
}
