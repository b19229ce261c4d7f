using Tandrel.Engine.Logging;

namespace Render.Views.ViewObjects;

/// <summary>
/// Base of every view kind. Widgets are made once in <see cref="OnPrepare"/>; a view going back to its
/// pool is reset, not rebuilt.
/// </summary>
public abstract class ViewObject : IViewObject
{
    protected ViewObject()
    {
        Node = new ViewNode(GetType().Name);
    }

    public ViewNode Node { get; }

    public virtual bool Visible { get; private set; }

    public bool IsPrepared { get; private set; }

    public virtual void Prepare()
    {
        if (IsPrepared)
            return;
        try
        {
            OnPrepare();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Preparing view object failed : {0}", e));
        }
        IsPrepared = true;
    }

    public virtual ViewNode GetContainer() => Node;

    public virtual void SetTitle(string title) => Node.Name = title;

    public virtual void SetVisible(bool visible)
    {
        Visible = visible;
        OnSetVisible(visible);
    }

    public virtual void EnableClick(bool enable)
    {
    }

    public virtual void OnPrepare()
    {
    }

    public virtual void SetConfig(object? config)
    {
    }

    public virtual void OnSetVisible(bool visible) => Node.SetActive(visible);

    public virtual void ResetView() => Node.SetActive(true);
}
