using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Components.Elements;
using Render.Scenes;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// A stand-in for the background and text kinds while they are not built: it takes a pooled view,
/// places and sizes it from its record, and gives it back when destroyed, as every kind does.
/// </summary>
public sealed class StandInElement : GeGameObject
{
    private StandInView? _view;

    public StandInElement(GeScene scene, Element config, string kind)
        : base(scene, config)
    {
        geType = kind;
        Init();
    }

    public static void Register()
    {
        GeSceneHelper.RegisterElement(ElementType.Bg, (scene, record) => new StandInElement(scene, record, ElementType.Bg));
        GeSceneHelper.RegisterElement(ElementType.Text, (scene, record) => new StandInElement(scene, record, ElementType.Text));
    }

    public override void Prepare()
    {
        _view = ViewObjectManager.Get<StandInView>();
        _container = _view.GetContainer();
        _view.SetTitle(GetFormattedId());
        _view.SetVisible(true);
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var node = _container!;
        node.AnchoredPosition = new Vector2(elementConfig.x - 960, 540 - elementConfig.y);
        node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        parsedText = elementConfig.text ?? "";
        PostRender();
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_view != null)
            ViewObjectManager.Recycle(_view);
        _view = null;
        _container = null;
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
