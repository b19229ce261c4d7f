namespace Render.App;

/// <summary>
/// What the player reports as it runs, for the host's trace: scenes started, plugins opened and
/// closed, audio changes and the end of the story. Handlers run on the main loop.
/// </summary>
public static class PlayerEvents
{
    /// <summary>A scene started: uuid, name, type.</summary>
    public static event Action<string, string, string>? SceneStarted;

    /// <summary>A plugin opened or closed: id, "open" or "close".</summary>
    public static event Action<string, string>? PluginChanged;

    /// <summary>An audio element changed: id, type, action, volume.</summary>
    public static event Action<string, string, string, float>? AudioChanged;

    /// <summary>The story has no next scene.</summary>
    public static event Action? GameOver;

    public static void RaiseSceneStarted(string uuid, string name, string type) => SceneStarted?.Invoke(uuid, name, type);

    public static void RaisePluginChanged(string id, string action) => PluginChanged?.Invoke(id, action);

    public static void RaiseAudioChanged(string id, string type, string action, float volume) => AudioChanged?.Invoke(id, type, action, volume);

    public static void RaiseGameOver() => GameOver?.Invoke();
}
