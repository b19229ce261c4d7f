using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// An element that shows one picture on its pooled view. The picture arrives after the render that
/// asked for it: one that comes after a newer render, or after the view went back to its pool (and
/// perhaps to another element), is not shown.
/// </summary>
public abstract class GePictureObject<TView> : GeGameObject<TView>
    where TView : ViewObject, IPictureView, new()
{
    private int _render;

    protected GePictureObject(GeScene scene, Element config, string kind)
        : base(scene, config, kind)
    {
    }

    /// <summary>The view's image, or none once the view went back to its pool.</summary>
    public UiImage? GetUIImage() => View?.GetUIImage();

    /// <summary>
    /// The view a render draws on, or none when its widgets could not be made (the failure was logged
    /// when it was prepared). From here on, pictures that earlier renders asked for are dropped.
    /// </summary>
    protected TView? BeginRender()
    {
        var view = View;
        if (view is not { IsPrepared: true })
            return null;
        _render++;
        return view;
    }

    /// <summary>Loads the picture and hands it to <paramref name="show"/> unless a newer render or the view's return came first.</summary>
    protected void LoadPicture(string? url, TView view, Action<Sprite> show)
    {
        var render = _render;
        Request.Request.LoadSpriteCallback(url, sprite =>
        {
            if (render != _render || !ReferenceEquals(View, view))
                return;
            show(sprite);
        });
    }
}
