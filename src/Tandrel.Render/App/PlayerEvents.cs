using Tandrel.Engine.Services;

namespace Render.App;

/// <summary>
/// What the player reports as it runs, for the host's trace: scenes started, plugins opened and
/// closed, audio changes and the end of the story. Handlers run on the main loop. A subscriber belongs
/// to the scope it subscribed in and hears the games run there or in scopes begun inside it (the
/// host's trace hears its session), never a game running beside it.
/// </summary>
public static class PlayerEvents
{
    /// <summary>A scene started: uuid, name, type.</summary>
    public static event Action<string, string, string>? SceneStarted
    {
        add => State.SceneStarted += value;
        remove => Unsubscribe(h => h.SceneStarted, (h, d) => h.SceneStarted = d, value);
    }

    /// <summary>A plugin opened or closed: id, "open" or "close".</summary>
    public static event Action<string, string>? PluginChanged
    {
        add => State.PluginChanged += value;
        remove => Unsubscribe(h => h.PluginChanged, (h, d) => h.PluginChanged = d, value);
    }

    /// <summary>An audio element changed: id, type, action, volume.</summary>
    public static event Action<string, string, string, float>? AudioChanged
    {
        add => State.AudioChanged += value;
        remove => Unsubscribe(h => h.AudioChanged, (h, d) => h.AudioChanged = d, value);
    }

    /// <summary>The story has no next scene.</summary>
    public static event Action? GameOver
    {
        add => State.GameOver += value;
        remove => Unsubscribe(h => h.GameOver, (h, d) => h.GameOver = d, value);
    }

    /// <summary>A web address was handed to the opener of a run without a window: the address.</summary>
    public static event Action<string>? UrlOpened
    {
        add => State.UrlOpened += value;
        remove => Unsubscribe(h => h.UrlOpened, (h, d) => h.UrlOpened = d, value);
    }

    /// <summary>The player went back ("back") or forward ("forward") in the scene history: the uuid of the scene it goes to.</summary>
    public static event Action<string, string>? Rollback
    {
        add => State.Rollback += value;
        remove => Unsubscribe(h => h.Rollback, (h, d) => h.Rollback = d, value);
    }

    // A subscriber leaves the innermost scope that holds it: the host unsubscribes while its game is current.
    private static void Unsubscribe<T>(Func<PlayerEventHandlers, T?> read, Action<PlayerEventHandlers, T?> write, T? handler)
        where T : Delegate
    {
        if (handler == null)
            return;
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
        {
            if (scope.Find<PlayerEventHandlers>() is not { } handlers)
                continue;
            var before = read(handlers);
            var after = (T?)Delegate.Remove(before, handler);
            if (ReferenceEquals(before, after))
                continue;
            write(handlers, after);
            return;
        }
    }

    private static PlayerEventHandlers State => ServiceScope.Current.Get(static () => new PlayerEventHandlers());

    public static void RaiseSceneStarted(string uuid, string name, string type)
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
            scope.Find<PlayerEventHandlers>()?.SceneStarted?.Invoke(uuid, name, type);
    }

    public static void RaisePluginChanged(string id, string action)
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
            scope.Find<PlayerEventHandlers>()?.PluginChanged?.Invoke(id, action);
    }

    public static void RaiseAudioChanged(string id, string type, string action, float volume)
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
            scope.Find<PlayerEventHandlers>()?.AudioChanged?.Invoke(id, type, action, volume);
    }

    public static void RaiseGameOver()
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
            scope.Find<PlayerEventHandlers>()?.GameOver?.Invoke();
    }

    public static void RaiseUrlOpened(string url)
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
            scope.Find<PlayerEventHandlers>()?.UrlOpened?.Invoke(url);
    }

    public static void RaiseRollback(string action, string uuid)
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
            scope.Find<PlayerEventHandlers>()?.Rollback?.Invoke(action, uuid);
    }
}
