using Newtonsoft.Json.Linq;
using Render.App;
using Render.Structs.Game;
using Tandrel.Engine.Assets;

namespace Tandrel.Host;

/// <summary>
/// What the player host keeps between its scenes: the game handed over (archive, document, options),
/// the running session and whether a game plays. One per process (<see cref="Process"/>); tests make
/// their own.
/// </summary>
public sealed class HostState
{
    public const string StartArchiveName = "main.ab";
    public const string BuiltInArchiveName = "android.ab";

    public HostState(string builtInFolder)
    {
        BuiltInFolder = builtInFolder;
        assetBundleLocalPath = Path.Combine(builtInFolder, StartArchiveName);
    }

    public static HostState Process { get; } = new(Path.Combine(AppContext.BaseDirectory, "data"));

    /// <summary>The application's built-in data folder, where the built-in game archives are.</summary>
    public string BuiltInFolder { get; }

    public string assetBundleLocalPath;

    /// <summary>The running game, or none.</summary>
    public PlayerSession? app;

    public IAssetArchive? bundle;

    public JObject? gameData;

    public JObject? options;

    public bool playing;

    /// <summary>The game was handed over by the store front.</summary>
    public bool isPlatform;

    /// <summary>
    /// A watched game that could not be read yet: the scene starts nothing (not the built-in game
    /// either) until the watcher has a document that reads well.
    /// </summary>
    public bool awaitingGame;

    /// <summary>A document read already (the command line's game), played with <see cref="bundle"/> for its media.</summary>
    internal Root? document;

    /// <summary>The archive was opened by the host itself, which therefore closes it.</summary>
    internal bool ownsBundle;
}
