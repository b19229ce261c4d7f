namespace Render.Views;

/// <summary>The click part of a view: listeners called in the order they were added.</summary>
public sealed class ViewButton
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Keyboard and pad navigation between buttons; scenes turn it off.</summary>
    public bool Navigation { get; set; } = true;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A click: every listener in order, over a snapshot so a listener may change the list.</summary>
    public void Click()
    {
        if (!Interactable)
            return;
        foreach (var listener in _listeners.ToArray())
            listener();
    }
}
