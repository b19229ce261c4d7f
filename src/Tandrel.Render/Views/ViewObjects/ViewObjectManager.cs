using Render.Pools;

namespace Render.Views.ViewObjects;

/// <summary>
/// Owns one pool per view kind for the whole process. Waiting views are parked under a storage node
/// per kind, below the manager's node, whose opacity 0 keeps them out of sight.
/// </summary>
public sealed class ViewObjectManager
{
    public const int DefaultPoolSize = 4;

    private static ViewObjectManager? _singleton;

    private readonly Dictionary<Type, IPool> _pools = new();
    private readonly Dictionary<Type, ViewNode> _storages = new();

    private ViewObjectManager()
    {
        Node = new ViewNode("ViewObjectManager") { Alpha = 0 };
    }

    public static ViewObjectManager Singleton
    {
        get
        {
            if (_singleton == null)
            {
                _singleton = new ViewObjectManager();
                _singleton.Init();
            }
            return _singleton;
        }
    }

    public ViewNode Node { get; }

    public bool IsInit { get; private set; }

    public void Init()
    {
        if (IsInit)
            return;
        // Element view kinds add their pools as they come; the scene canvas is always needed.
        CreatePool<GeSceneViewObject>(4);
        IsInit = true;
    }

    public ViewObjectPool<T> CreatePool<T>(int amount)
        where T : ViewObject, new()
    {
        var pool = new ViewObjectPool<T>();
        pool.OnCreated += Listen_OnCreated;
        pool.OnGot += Listen_OnGot;
        pool.OnRecycled += Listen_OnRecycled;
        _pools[typeof(T)] = pool;
        pool.Create(amount);
        return pool;
    }

    public ViewNode GetStorage<T>()
        where T : ViewObject
    {
        if (!_storages.TryGetValue(typeof(T), out var storage))
        {
            storage = new ViewNode(typeof(T).Name + "-Storage");
            storage.SetParent(Node);
            _storages[typeof(T)] = storage;
        }
        return storage;
    }

    public static ViewObjectPool<T> GetPool<T>()
        where T : ViewObject, new()
    {
        var manager = Singleton;
        if (manager._pools.TryGetValue(typeof(T), out var pool))
            return (ViewObjectPool<T>)pool;
        return manager.CreatePool<T>(DefaultPoolSize);
    }

    /// <summary>A view, still parked and hidden: the taker re-parents, names and shows it.</summary>
    public static T Get<T>()
        where T : ViewObject, new() => GetPool<T>().Get();

    public static void Recycle<T>(T view)
        where T : ViewObject, new() => GetPool<T>().Recycle(view);

    /// <summary>Views of this kind handed out and not returned (a leak shows as growth here).</summary>
    public static int TakenCount<T>()
        where T : ViewObject, new() => GetPool<T>().TakenCount;

    private void Listen_OnCreated<T>(T item)
        where T : ViewObject
    {
        item.Node.SetParent(GetStorage<T>());
        item.Node.X = 0;
        item.Node.Y = 0;
    }

    private void Listen_OnGot<T>(T item)
        where T : ViewObject
    {
    }

    private void Listen_OnRecycled<T>(T item)
        where T : ViewObject
    {
        item.ResetView();
        item.Node.SetParent(GetStorage<T>());
        item.Node.X = 0;
        item.Node.Y = 0;
        item.Node.Name += "(Recycled)";
    }
}
