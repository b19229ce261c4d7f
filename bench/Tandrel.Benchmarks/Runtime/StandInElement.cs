using Render.Components.Elements;
using Render.Kinds;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// A stand-in for the text kind while it is not built: a pooled view placed and sized from its
/// record, given back when destroyed, as every kind does.
/// </summary>
public sealed class StandInElement(GeScene scene, Element config, string kind) : GeGameObject<StandInElement.StandInView>(scene, config, kind)
{
    public static void Register(GameKinds kinds)
    {
        kinds.Elements.Register(ElementType.Text, (scene, record) => new StandInElement(scene, record, ElementType.Text));
    }

    public sealed class StandInView : ViewObject
    {
        public override void OnPrepare()
        {
            Node.AddComponent<UiGroup>();
            Node.AddComponent<Tandrel.Engine.Ui.Widgets.UiImage>();
        }
    }
}
