namespace Platform.Store;

/// <summary>A value of the store's shared state whose every setting is told to its listeners.</summary>
internal sealed class Listened<T>(T initial)
{
    public T Value { get; private set; } = initial;

    public Listeners<Action<T>> Listeners { get; } = new();

    public void Set(T value)
    {
        Value = value;
        Raise();
    }

    /// <summary>Tells the listeners the value again, unchanged.</summary>
    public void Raise()
    {
        var value = Value;
        Listeners.Raise(listener => listener(value));
    }
}
