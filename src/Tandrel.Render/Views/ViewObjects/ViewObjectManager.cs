using System.Runtime.CompilerServices;
using System.Numerics;
using Render.Pools;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Services;

namespace Render.Views.ViewObjects;

/// <summary>
/// Owns one pool per view kind for the running game. Waiting views are parked under a storage node
/// per kind, below the manager's node, whose opacity 0 keeps them out of sight.
/// </summary>
public sealed class ViewObjectManager
{
    public const int DefaultPoolSize = 4;

    // One manager per running game (its service scope): a game's parked views end with the game.
    private static ViewObjectManager? _singleton
    {
        get => ServiceScope.Current.Get(static () => new StrongBox<ViewObjectManager?>()).Value;
        set => ServiceScope.Current.Get(static () => new StrongBox<ViewObjectManager?>()).Value = value;
    }

    private readonly Dictionary<Type, IPool> _pools = new();
    private readonly Dictionary<Type, UiNode> _storages = new();

    private ViewObjectManager()
    {
        // Parked views sit under this node, off the screen and at opacity 0.
        Node = new UiNode("ViewObjectManager");
        Node.AddComponent<UiGroup>().Alpha = 0;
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

    public UiNode Node { get; }

    public bool IsInit { get; private set; }

    public void Init()
    {
        if (IsInit)
            return;
        // Filled once, in this order, with what a typical scene takes.
        CreatePool<GeTextViewObject>(25);
        CreatePool<GeImageViewObject>(25);
        CreatePool<GeButtonViewObject>(4);
        CreatePool<GeBackgroundViewObject>(1);
        CreatePool<GeComponentViewObject>(20);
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

    /// <summary>The node that parks waiting views of kind T ("GeImageViewObject-Storage"), at the manager's origin.</summary>
    public UiNode CreateStorage<T>()
        where T : ViewObject
    {
        var storage = new UiNode(typeof(T).Name + "-Storage", Node);
        storage.AnchoredPosition = Vector2.Zero;
        _storages[typeof(T)] = storage;
        return storage;
    }

    public UiNode GetStorage<T>()
        where T : ViewObject => _storages.TryGetValue(typeof(T), out var storage) ? storage : CreateStorage<T>();

    /// <summary>The kinds that have a pool, in the order their pools were made.</summary>
    public IEnumerable<Type> PoolKinds => _pools.Keys;

    /// <summary>The pool of T; a kind without one gets one on the spot with <see cref="DefaultPoolSize"/> views.</summary>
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
        item.Node.AnchoredPosition = Vector2.Zero;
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
        item.Node.AnchoredPosition = Vector2.Zero;
        item.Node.Name += "(Recycled)";
    }
}
