using Render.Components.Elements;
using Render.Preferences;
using Render.Structs.Game;
using Config = Render.Structs.App.Config;

namespace Render.App;

/// <summary>What the App controller keeps for the running game beyond one controller: one per game.</summary>
internal sealed class AppState
{
    public Config config;
    public List<GeGameObject> audios = new();
    public int storeId;
    public string? storeGamePackType;
    public string platformName = "";
    public string currentSceneUuid = "";
    public string env = "";
    public bool preventQuickPlay;
    public PlayerSettings playerSettings = PlayerSettings.Scripted();
    public readonly Dictionary<string, Component> cacheComp = new(StringComparer.Ordinal);
}
