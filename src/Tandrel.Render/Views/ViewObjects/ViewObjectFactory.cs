namespace Render.Views.ViewObjects;

/// <summary>Makes a view of kind T on its own node, with its widgets made and hidden.</summary>
public static class ViewObjectFactory<T>
    where T : ViewObject, new()
{
    /// <summary>The node is named <paramref name="name"/>, or after T when the name is empty.</summary>
    public static T Create(string name)
    {
        var view = new T();
        if (!string.IsNullOrEmpty(name))
            view.Node.Name = name;
        view.Prepare();
        view.SetVisible(false);
        return view;
    }
}
