using Tandrel.Engine.Logging;

namespace Tandrel.Engine.Ui;

/// <summary>A list of listeners a widget calls in order; one listener's exception does not stop the rest.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Error(e.ToString()); }
        }
    }
}
