namespace Render.App;

public sealed partial class App
{
    /// <summary>
    /// A scene to start at instead of the first one (an author's "start here"); used by the first start
    /// only, so a restart after a gallery replay goes back to the real beginning.
    /// </summary>
    public string? StartSceneUuid { get; set; }

    /// <summary>
    /// Runs once, after the database is installed and before the first scene is chosen: the host writes
    /// the values an author asked for here.
    /// </summary>
    public Action? DatabaseInstalled { get; set; }
}
