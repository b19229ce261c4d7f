using Tandrel.Engine.Logging;

namespace Platform.Store;

/// <summary>
/// The listeners of one store event: called synchronously, in the order they were added. A listener
/// that throws is logged and the others still hear the event, so one broken screen cannot stop the
/// rest (or the request that raised the event).
/// </summary>
internal sealed class Listeners<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> _list = new();

    public int Count => _list.Count;

    public void Add(TListener? listener)
    {
        if (listener != null)
            _list.Add(listener);
    }

    public void Remove(TListener? listener)
    {
        if (listener != null)
            _list.Remove(listener);
    }

    public void Clear() => _list.Clear();

    public void Raise(Action<TListener> call)
    {
        // A listener may add or remove listeners; this event goes to the list as it stood.
        foreach (var listener in _list.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.Error("A store listener failed: " + e);
            }
        }
    }
}
