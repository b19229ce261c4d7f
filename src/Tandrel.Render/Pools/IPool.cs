namespace Render.Pools;

/// <summary>A pool of ready-made items, untyped.</summary>
public interface IPool
{
    /// <summary>Items waiting in the pool.</summary>
    int UsableCount { get; }

    object Create();

    object Get();

    void Recycle(object item);
}
