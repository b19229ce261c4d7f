namespace Render.Pools;

/// <summary>A pool that hands out the most recently returned item first.</summary>
public abstract class ListPool<T> : PoolBase<T>
    where T : class
{
    protected readonly List<T> list = new();

    protected ListPool()
    {
    }

    protected ListPool(int amount)
    {
        Create(amount);
    }

    protected override void Put(T item) => list.Add(item);

    protected override T Take()
    {
        var item = list[^1];
        list.RemoveAt(list.Count - 1);
        return item;
    }
}
