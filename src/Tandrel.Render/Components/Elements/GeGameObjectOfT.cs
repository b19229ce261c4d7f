using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components.Elements;

/// <summary>
/// An element shown on a pooled view of kind <typeparamref name="TView"/>: it takes the view in
/// <see cref="Prepare"/> and gives it back in <see cref="OnDestroyed"/>, so a kind writes only what
/// it shows. Its default render places the view on the screen and marks the element mounted.
/// The element renders once from this constructor, so what a kind's render reads it sets in field
/// initialisers (they run first), not in its constructor body.
/// </summary>
public abstract class GeGameObject<TView> : GeGameObject
    where TView : ViewObject, new()
{
    protected GeGameObject(GeScene scene, Element config, string kind)
        : base(scene, config)
    {
        geType = kind;
        Init();
    }

    /// <summary>The element's view while it lives; none once it went back to its pool.</summary>
    public TView? View { get; private set; }

    public override void Prepare()
    {
        var view = ViewObjectManager.Get<TView>();
        View = view;
        _container = view.GetContainer();
        _rectTransform = _container;
        view.SetTitle(GetFormattedId());
        _container.LocalScale = Vector2.One;
        KillTweens(_container);
        view.SetVisible(true);
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        PlaceOnScreen();
        PostRender();
    }

    /// <summary>
    /// Position, pivot, size, rotation, opacity and visibility from the settings: x and y place the
    /// anchor point of the element's box, measured from the top-left of the design canvas, y down.
    /// </summary>
    protected void PlaceOnScreen()
    {
        var node = _container;
        if (node == null)
            return;
        node.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        ApplyLook();
    }

    /// <summary>What every kind applies at the end of its render: hit blocking, opacity, angle, pivot and visibility.</summary>
    protected void ApplyLook()
    {
        var node = _container;
        if (node == null)
            return;
        ApplyLook(node);
        View?.SetVisible(elementConfig.visible);
    }

    private static void KillTweens(UiNode node)
    {
        Tweening.Kill(node);
        if (node.GetComponent<UiGroup>() is { } group)
            Tweening.Kill(group);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        var view = View;
        var node = _container;
        View = null;
        _container = null;
        _rectTransform = null;
        if (node != null)
            KillTweens(node);
        if (view != null)
        {
            ViewObjectManager.Recycle(view);
        }
        else if (node != null)
        {
            Log.Warning("Cannot recycle view object");
            node.Destroy();
        }
    }
}
