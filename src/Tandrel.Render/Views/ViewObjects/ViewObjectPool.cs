using Render.Pools;

namespace Render.Views.ViewObjects;

/// <summary>A queue pool of views: new views start hidden, returned views are hidden again.</summary>
public sealed class ViewObjectPool<T> : QueuePool<T>
    where T : ViewObject, new()
{
    public event Action<T>? OnCreated;

    public event Action<T>? OnGot;

    public event Action<T>? OnRecycled;

    public override T Create() => ViewObjectFactory<T>.Create("");

    public override void OnCreate(T item)
    {
        item.SetVisible(false);
        OnCreated?.Invoke(item);
    }

    public override void OnGet(T item)
    {
        // A view whose widgets could not be made when it was created tries again before it is handed out.
        item.Prepare();
        OnGot?.Invoke(item);
    }

    public override void OnRecycle(T item)
    {
        item.SetVisible(false);
        OnRecycled?.Invoke(item);
    }
}
