using Tandrel.Engine.Logging;

namespace Render.Pools;

/// <summary>
/// What list and queue pools share: an empty pool grows by 8 on the next take, an item that is
/// already waiting is not taken back twice, and every step runs under one re-entrant lock.
/// </summary>
public abstract class PoolBase<T> : IPool<T>
    where T : class
{
    public const int GrowBy = 8;

    private readonly object _gate = new();
    private readonly HashSet<T> _waiting = new(ReferenceEqualityComparer.Instance);

    public int UsableCount
    {
        get { lock (_gate) return _waiting.Count; }
    }

    /// <summary>Items made by this pool so far.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Items handed out and not returned.</summary>
    public int TakenCount
    {
        get { lock (_gate) return CreatedCount - _waiting.Count; }
    }

    public abstract T Create();

    public void Create(int amount)
    {
        lock (_gate)
        {
            for (var i = 0; i < amount; i++)
            {
                var item = Create();
                CreatedCount++;
                Put(item);
                _waiting.Add(item);
                OnCreate(item);
            }
        }
    }

    public T Get()
    {
        lock (_gate)
        {
            if (_waiting.Count == 0)
                Create(GrowBy);
            var item = Take();
            _waiting.Remove(item);
            OnGet(item);
            return item;
        }
    }

    public void Recycle(T item)
    {
        lock (_gate)
        {
            if (_waiting.Contains(item))
            {
                Log.Error("Duplicate item in pool.");
                return;
            }
            Put(item);
            _waiting.Add(item);
            OnRecycle(item);
        }
    }

    object IPool.Create() => Create();

    object IPool.Get() => Get();

    void IPool.Recycle(object item)
    {
        if (item is T typed)
            Recycle(typed);
    }

    public virtual void OnCreate(T item)
    {
    }

    public virtual void OnGet(T item)
    {
    }

    public virtual void OnRecycle(T item)
    {
    }

    /// <summary>Adds a waiting item to the storage.</summary>
    protected abstract void Put(T item);

    /// <summary>Takes the next waiting item out of the storage.</summary>
    protected abstract T Take();
}
