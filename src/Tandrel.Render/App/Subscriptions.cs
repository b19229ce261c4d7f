using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Models.Db;
using Render.Scenes;
using Render.Structs;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Logging;

namespace Render.App;

public sealed partial class App
{
    /// <summary>Wires the controller's callbacks into a scene or plugin model (again each time it is reused).</summary>
    public void Subscribe(AbstractBaseScene sceneModel)
    {
        // One set of callbacks serves every model: a scene change then allocates none.
        _callbacks ??= new ModelCallbacks(
            RunPluginJob,
            args => Dispatcher(new DispatchArgs(args.action, args.payload)),
            Cg,
            Screen,
            Language,
            () => Exit?.Invoke(),
            () => Log.Debug("Error"));
        sceneModel.RunPluginJob = _callbacks.RunPluginJob;
        sceneModel.Next = _callbacks.Next;
        sceneModel.Cg = _callbacks.Cg;
        sceneModel.Screen = _callbacks.Screen;
        sceneModel.Language = _callbacks.Language;
        sceneModel.Exit = _callbacks.Exit;
        sceneModel.Error = _callbacks.Error;
    }

    private ModelCallbacks? _callbacks;

    /// <summary>Opens or closes a plugin.</summary>
    public void RunPluginJob(string pluginId, Job job, Dictionary<string, JToken>? parameters)
    {
        var game = model!;
        var record = game.FindPluginByUuid(pluginId);
        if (string.IsNullOrWhiteSpace(record.id))
        {
            Log.Error("RunPluginJob not found plugin: " + pluginId);
            return;
        }
        var open = FindPluginByUuid(pluginId);
        if (job.action == "open")
        {
            if (open != null)
                return;
            if (!_pluginModels.TryGetValue(record.id!, out var pluginModel))
            {
                pluginModel = new Plugin(record);
                _pluginModels.Add(record.id!, pluginModel);
            }
            pluginModel.Parameters = parameters;
            pluginModel.Job = job;
            Subscribe(pluginModel);
            var payload = new DispatchPayload { width = config.width, height = config.height };
            var plugin = new GePlugin(this, pluginModel, payload)
            {
                FireWatchHandler = WatchHandler,
                OnSnapshot = HideForSnapshot,
            };
            plugin.OnMounted = _ => MoveMenuIntoOptions(plugin);
            var order = Math.Min(GetPluginSortOrderMax(job.__sortOrder) + 1, Views.ViewObjects.GeSceneViewObject.MaxSortingOrder);
            plugin.SetAndStart();
            plugins.Add(plugin);
            plugin.SetSortingOrder(order);
            PlayerEvents.RaisePluginChanged(pluginId, "open");
            return;
        }
        if (job.action == "close" && open != null)
        {
            PlayerEvents.RaisePluginChanged(pluginId, "close");
            open.Run(open.Destroy(() => open.Run(open.ExitTransition(() => plugins.Remove(open)), "Exit transition")), "Destroy");
        }
    }

    /// <summary>An options plugin takes the scene's menu control inside itself.</summary>
    private void MoveMenuIntoOptions(GePlugin plugin)
    {
        if (!plugin.GetId().Contains("option", StringComparison.Ordinal))
            return;
        var menu = sceneCanvas?.Elements.GetElement("scene_el_menu");
        menu?.GetGameObject()?.SetParent(plugin.subGameObject);
    }

    /// <summary>
    /// Replays gallery entry n (from 1): the game database afresh, then its first scene. The change is
    /// forced: the fresh tables and the replay must not play under a scene a change under way was going to.
    /// </summary>
    public void Cg(string key)
    {
        var n = Number.FromString(key);
        var gallery = Game.StaticData.cg;
        if (n <= 0 || gallery == null || n > gallery.Count)
            return;
        isCgPlaying = true;
        currentCg = gallery[n - 1];
        InstallDb(model!, true);
        var args = new DispatchArgs(DispatchAction.Next);
        args.payload.to = currentCg.uuid;
        args.payload.stopAllPlugin = true;
        args.payload.force = true;
        StartHistoryAgain();
        Dispatcher(args);
    }

    /// <summary>Type 2 switches to a full-screen window at the screen's size; other types do nothing.</summary>
    public void Screen(int type, int width, int height)
    {
        if (type == 2)
            Platform.SetFullScreenWindow(Platform.ScreenWidth, Platform.ScreenHeight);
    }

    /// <summary>"change": stores the language and re-renders every plugin and scene in it.</summary>
    public void Language(string action, string code)
    {
        if (action != "change")
            return;
        Db.SetLanguage(code, code);
        foreach (var plugin in plugins.ToArray())
        {
            plugin.SetProps(plugin.model.Props, plugin.model.Parameters, plugin.model.Job.t);
            plugin.needRenderAll = true;
            plugin.RerenderAll(true);
        }
        foreach (var scene in scenes.ToArray())
        {
            scene.needRenderAll = true;
            scene.RerenderAll(true);
        }
        CheckIfPopupSignAd();
    }
}
