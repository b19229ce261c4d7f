using Render.Models.Db;
using Render.Structs.Game;
using Render.Utils;
using Render.Views;

namespace Render.App;

public sealed partial class App
{
    /// <summary>After a scene start, a language change or the store's answer: offers sign-in, advertisement and language choice.</summary>
    public void CheckIfPopupSignAd()
    {
        if (currentGeScene == null)
            return;
        RunPluginJobOnCurrentScene("advertisement", "close");
        if (currentGeScene.GetId() != _homeSceneUuid && currentScene.layout != "main")
            return;
        var language = JsonText.Of(Db.Get("sys.env.selectLanguage.1", false));
        if (Overlays.SigninPopup is { } popup)
        {
            popup.currentGeScene = currentGeScene;
            popup.Display(IfPopupSigninSignup(), language);
        }
        if (IfPopupAdvertisement())
            RunPluginJobOnCurrentScene("advertisement", "open");
        if (string.IsNullOrEmpty(language))
            RunPluginJobOnCurrentScene("language", "open");
    }

    // The advertisement and language plugins are optional: a game without them is not at fault, so the
    // controller's own offers skip them instead of logging "RunPluginJob not found plugin" at every
    // scene start. Authored plugin jobs naming a missing plugin still report it.
    private void RunPluginJobOnCurrentScene(string pluginId, string action)
    {
        if (model?.HasPlugin(pluginId) != true)
            return;
        currentGeScene?.model.RunPluginJob?.Invoke(pluginId, new Job { action = action }, null);
    }

    /// <summary>Whether the store offers sign-in on this platform in the player's chosen language, to a player not signed in.</summary>
    public bool IfPopupSigninSignup()
    {
        if (!string.IsNullOrEmpty(Platform.UserPreference))
            return false;
        if (!StoreOffers(out var language))
            return false;
        var entry = storeConfig[storeId];
        return entry.sign != null && entry.sign.TryGetValue(platformName, out var sign) && sign.supportLanguages?.Contains(language) == true;
    }

    public bool IfPopupAdvertisement()
    {
        if (!StoreOffers(out var language))
            return false;
        var entry = storeConfig[storeId];
        return entry.advertisement != null && entry.advertisement.TryGetValue(platformName, out var advertisement) && advertisement.supportLanguages?.Contains(language) == true;
    }

    private bool StoreOffers(out string language)
    {
        language = JsonText.Of(Db.Get("sys.env.selectLanguage.1", false));
        return !string.IsNullOrEmpty(language) && Platform.HasNetwork && !string.IsNullOrEmpty(platformName) && storeConfig.ContainsKey(storeId);
    }
}
