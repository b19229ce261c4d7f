namespace Render.Views.ViewObjects;

/// <summary>Base of a view kind that takes settings of type <typeparamref name="TConfig"/>; the base ignores them.</summary>
public abstract class ViewObject<TConfig> : ViewObject, IViewObject<TConfig>
{
    public virtual void SetConfig(TConfig config)
    {
    }
}
