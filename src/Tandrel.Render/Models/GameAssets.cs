namespace Render.Models;

/// <summary>Where a game keeps its own assets inside an archive, and the asset name of its document.</summary>
public static class GameAssets
{
    /// <summary>The folder of the game's own assets inside an archive.</summary>
    public const string ResourcesFolder = "Assets/AssetBundleResources/";

    /// <summary>The asset name of the game document.</summary>
    public const string Document = ResourcesFolder + "game.json";
}
