using Newtonsoft.Json.Linq;
using Tandrel.Engine.Assets;

namespace Platform;

/// <summary>
/// The player's scene as the store sees it: loaded in the background and held back until a game is
/// ready. <see cref="HandOver"/> gives it the game, marked as started from the store; the player's
/// scene then replaces the store's.
/// </summary>
public interface IPlayerHost
{
    /// <summary>Gives the player the options ("resourceBaseUrl" ...), the game's document and its archive (either may be none).</summary>
    void HandOver(JObject options, JObject? gameData, IAssetArchive? archive);
}
