namespace Render.Pools;

/// <summary>A pool that hands out the item that has waited longest.</summary>
public abstract class QueuePool<T> : PoolBase<T>
    where T : class
{
    protected readonly Queue<T> queue = new();

    protected QueuePool()
    {
    }

    protected QueuePool(int amount)
    {
        Create(amount);
    }

    protected override void Put(T item) => queue.Enqueue(item);

    protected override T Take() => queue.Dequeue();
}
