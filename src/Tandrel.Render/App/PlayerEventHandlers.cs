namespace Render.App;

/// <summary>The subscribers to the player's reports in one running game.</summary>
internal sealed class PlayerEventHandlers
{
    public Action<string, string, string>? SceneStarted;
    public Action<string, string>? PluginChanged;
    public Action<string, string, string, float>? AudioChanged;
    public Action? GameOver;
    public Action<string>? UrlOpened;
    public Action<string, string>? Rollback;
}
