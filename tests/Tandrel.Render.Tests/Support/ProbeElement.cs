using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Components.Elements;
using Render.Scenes;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui;

namespace Tandrel.Render.Tests.Support;

/// <summary>An element kind for runtime tests: a pooled view placed and sized from its record.</summary>
public sealed class ProbeElement : GeGameObject
{
    public const string Type = "probe";

    private ProbeView? _view;

    public ProbeElement(GeScene scene, Element config)
        : base(scene, config)
    {
        geType = Type;
        Init();
    }

    public static void Register() => GeSceneHelper.RegisterElement(Type, (scene, record) => new ProbeElement(scene, record));

    public static void Unregister() => GeSceneHelper.UnregisterElement(Type);

    public override void Prepare()
    {
        _view = ViewObjectManager.Get<ProbeView>();
        _container = _view.GetContainer();
        _rectTransform = _container;
        _view.SetTitle(GetFormattedId());
        _view.SetVisible(true);
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var node = _container!;
        node.AnchoredPosition = new Vector2(elementConfig.x - 960, 540 - elementConfig.y);
        node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        node.GetOrAddComponent<UiGroup>().Alpha = elementConfig.alpha;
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

    public sealed class ProbeView : ViewObject
    {
    }
}
