namespace Tandrel.Engine.Services;

/// <summary>
/// The state of one running game (its database, translations, pools, log sinks, data folder ...),
/// the way a per-game service container holds it. The process-wide facades reach it through
/// <see cref="Current"/>: the scope begun last on this flow of control, which follows awaits,
/// posted continuations and tasks started from it. Code outside any game uses the process scope.
/// A second game therefore starts clean, and two games (two tests) can run side by side.
/// </summary>
public sealed class ServiceScope : IDisposable
{
    // The scope flows with the execution context; every change of it on a thread (a new value, or
    // another context resumed there) is mirrored into a thread-static field, because the facades
    // read it on almost every call and a thread-static read is far cheaper than an async-local one.
    private static readonly AsyncLocal<ServiceScope?> Ambient = new(static change => _onThisThread = change.CurrentValue);

    [ThreadStatic] private static ServiceScope? _onThisThread;

    private readonly object _gate = new();
    private static int _slotCount;
    // Copied on every write, so readers on other threads always see a whole array.
    private volatile object?[] _slots = Array.Empty<object?>();
    private readonly List<object> _creationOrder = new();
    private volatile bool _disposed;
    private ServiceScope? _begunIn;

    private ServiceScope(ServiceScope? parent, string name, bool isGame = false)
    {
        Parent = parent;
        Name = name;
        IsGame = isGame;
    }

    /// <summary>The scope of code that runs outside every game (the command line's tools, the host's console).</summary>
    public static ServiceScope Process { get; } = new(null, "process");

    public static ServiceScope Current => _onThisThread ?? Process;

    /// <summary>The scope this one was begun in: settings such as the data folder and log sinks are inherited from it.</summary>
    public ServiceScope? Parent { get; }

    public string Name { get; }

    public bool IsDisposed => _disposed;

    /// <summary>The scope of one running game (see <see cref="BeginGame"/>).</summary>
    public bool IsGame { get; }

    /// <summary>Begins a scope below the current one and makes it current on this flow of control.</summary>
    public static ServiceScope Begin(string name = "game")
    {
        var scope = new ServiceScope(Current, name) { _begunIn = Current };
        Ambient.Value = scope;
        return scope;
    }

    /// <summary>
    /// Begins the scope of a game and makes it current. A game never runs inside another: begun
    /// while one is current, it is placed beside it, below the host's scope, and hears nothing of it.
    /// </summary>
    public static ServiceScope BeginGame(string name = "game")
    {
        var begunIn = Current;
        var parent = begunIn;
        while (parent.IsGame && parent.Parent != null)
            parent = parent.Parent;
        var scope = new ServiceScope(parent, name, isGame: true) { _begunIn = begunIn };
        Ambient.Value = scope;
        return scope;
    }

    /// <summary>
    /// Makes this scope current on this flow of control until the returned value is disposed (a loop
    /// frame entering its game); nothing changes when it is current already.
    /// </summary>
    public EnteredScope Enter()
    {
        var previous = Ambient.Value;
        if (ReferenceEquals(previous, this))
            return default;
        Ambient.Value = this;
        return new EnteredScope(previous, true);
    }

    /// <summary>Goes back to the scope that was current before <see cref="Enter"/>.</summary>
    public readonly struct EnteredScope : IDisposable
    {
        private readonly ServiceScope? _previous;
        private readonly bool _changed;

        internal EnteredScope(ServiceScope? previous, bool changed)
        {
            _previous = previous;
            _changed = changed;
        }

        public void Dispose()
        {
            if (_changed)
                Ambient.Value = _previous;
        }
    }

    /// <summary>The scope's instance of a kind of state, made on first use.</summary>
    /// <exception cref="ObjectDisposedException">
    /// The game ended: what it left behind (a late callback, a leftover task) must not act on fresh
    /// state that nobody would save or end, such as a store writing outside the game's folder.
    /// </exception>
    public T Get<T>(Func<T> create)
        where T : class
    {
        // The facades ask on every call: a read is one array slot, without a lock.
        var slots = _slots;
        var index = Slot<T>.Index;
        if (index < slots.Length && slots[index] is T found)
            return found;
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Made outside the lock: a constructor may reach other state of the same scope.
        var made = create();
        lock (_gate)
        {
            if (_disposed)
            {
                (made as IDisposable)?.Dispose();
                throw new ObjectDisposedException(Name);
            }
            if (Find<T>() is { } raced)
            {
                (made as IDisposable)?.Dispose();
                return raced;
            }
            var grown = _slots;
            if (index >= grown.Length)
                Array.Resize(ref grown, Math.Max(index + 1, grown.Length * 2));
            else
                grown = (object?[])grown.Clone();
            grown[index] = made;
            _slots = grown;
            _creationOrder.Add(made);
            return made;
        }
    }

    /// <summary>The scope's instance when one was made, else none.</summary>
    public T? Find<T>()
        where T : class
    {
        var slots = _slots;
        var index = Slot<T>.Index;
        return index < slots.Length ? slots[index] as T : null;
    }

    /// <summary>This scope and the ones it was begun in, innermost first.</summary>
    public IEnumerable<ServiceScope> SelfAndAncestors()
    {
        for (var scope = this; scope != null; scope = scope.Parent)
            yield return scope;
    }

    /// <summary>Disposes the state the scope made (last made first) and leaves it, when it is current.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(this, Process))
            throw new InvalidOperationException("The process scope lives as long as the process.");
        // Leaving a game goes back to where it was begun; a game begun beside another returns to it.
        if (Ambient.Value == this)
            Ambient.Value = _begunIn == Process ? null : _begunIn;
        object[] made;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            made = _creationOrder.ToArray();
            _creationOrder.Clear();
            _slots = Array.Empty<object?>();
        }
        List<Exception>? failures = null;
        for (var i = made.Length - 1; i >= 0; i--)
        {
            try
            {
                (made[i] as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                (failures ??= new List<Exception>()).Add(e);
            }
        }
        if (failures != null)
            throw new AggregateException("Disposing the state of " + Name + " failed.", failures);
    }

    // Each kind of state gets a fixed slot number, the same in every scope.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
