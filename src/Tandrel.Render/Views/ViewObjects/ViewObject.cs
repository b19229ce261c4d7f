using Tandrel.Engine.Logging;
using Tandrel.Engine.Ui;

namespace Render.Views.ViewObjects;

/// <summary>
/// Base of every view kind: a node with the kind's widgets, made once in <see cref="OnPrepare"/>. A
/// view going back to its pool is reset, not rebuilt.
/// </summary>
public abstract class ViewObject : IViewObject
{
    protected ViewObject()
    {
        Node = new UiNode(GetType().Name);
    }

    public UiNode Node { get; }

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
            // Not prepared: the next Prepare tries again rather than hand out a view without its widgets.
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Preparing view object failed : {0}", e));
            return;
        }
        IsPrepared = true;
    }

    public virtual UiNode GetContainer() => Node;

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

    public virtual void OnSetVisible(bool visible) => Node.SetActive(visible);

    public virtual void ResetView() => Node.SetActive(true);

    /// <summary>The widget of kind T on the view's node, added when missing and asked to.</summary>
    public T? GetUniComponent<T>(bool autoAdd)
        where T : UiComponent, new() => autoAdd ? Node.GetOrAddComponent<T>() : Node.GetComponent<T>();

    /// <summary>The widget of kind T on another widget's node.</summary>
    public static T? GetUniComponent<T>(UiComponent other, bool autoAdd)
        where T : UiComponent, new() => autoAdd ? other.Node.GetOrAddComponent<T>() : other.Node.GetComponent<T>();

    public T AddUniComponent<T>()
        where T : UiComponent, new() => Node.GetOrAddComponent<T>();
}
