namespace Render.Pools;

/// <summary>A pool of ready-made items of one kind.</summary>
public interface IPool<T> : IPool
    where T : class
{
    new T Create();

    new T Get();

    void Recycle(T item);
}
