using Newtonsoft.Json.Linq;
using Render.Components.Elements;
using Render.Database;
using Render.Kinds;
using Render.Models;
using Render.Models.Db;
using Render.Scenes;
using Render.Structs;
using Render.Structs.Classify;
using Render.Structs.Game;
using Render.Structs.Reading;
using Render.Utils;
using Render.Views;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Config = Render.Structs.App.Config;
using SceneRecord = Render.Structs.Game.Scene;

namespace Render.App;

/// <summary>
/// Owns one running game: reads its document into the game tree, opens its database, plays one scene
/// after another through the dispatcher, keeps the open plugins and the live scenes and drives them
/// every frame, and turns a long press into fast-forward.
/// </summary>
public sealed partial class App
{
    private static readonly Key[] AdvanceKeys = { Key.LeftControl, Key.RightControl, Key.Space, Key.Z };

    // The controller's statics belong to the running game (its service scope), not to the process.
    public static Config config { get => State.config; set => State.config = value; }
    public static List<GeGameObject> audios { get => State.audios; set => State.audios = value; }
    public static int storeId { get => State.storeId; set => State.storeId = value; }
    public static string? storeGamePackType { get => State.storeGamePackType; set => State.storeGamePackType = value; }

    /// <summary>The distribution platform's name, handed over by the host ("" by default).</summary>
    public static string platformName { get => State.platformName; set => State.platformName = value; }
    public static string currentSceneUuid { get => State.currentSceneUuid; set => State.currentSceneUuid = value; }
    public static string env { get => State.env; set => State.env = value; }
    public static bool preventQuickPlay { get => State.preventQuickPlay; set => State.preventQuickPlay = value; }
    private static Dictionary<string, Component> _cacheComp => State.cacheComp;

    private static AppState State => ServiceScope.Current.Get(static () => new AppState());

    public Action? BeforeInit;
    public Action? AfterInit;
    public Action? Mounted;
    public Action? Exit;
    public Game? model;
    public List<GePlugin> plugins;
    public List<GeScene> scenes;
    public GeScene? sceneCanvas;
    public SceneRecord currentCg;
    public SceneRecord currentScene;
    public GeScene? currentGeScene;
    public bool isCgPlaying;
    private float _longPressTimer;
    private readonly float _longPressStart;
    private float _longPressProgress;
    private readonly float _longPressThreshold;
    private string _homeSceneUuid;
    private readonly int _basePluginSortingOrder;
    public Dictionary<int, StoreRender> storeConfig;
    // Plugin models by id, made when a plugin first opens and reused when it opens again: a game has few.
    private readonly Dictionary<string, Plugin> _pluginModels;
    public bool dispatching;

    // The change under way: the scene running its destroy hooks, and the start of the scene that
    // waits for them (a forced change replaces the waiting start; a restart forgets both).
    private GeScene? _leaving;
    private Action? _startWhenLeft;

    private static readonly InputSnapshot NoInput = new();

    private Root _root;

    /// <summary>Reads the game document from the archive; none leaves the controller without a game.</summary>
    /// <exception cref="GameLoadException">The archive holds no readable game document.</exception>
    public App(Config configuration, IAssetArchive? archive)
        : this(configuration)
    {
        if (archive == null)
        {
            Log.Error("App can't start, because gameData and bundle are null");
            return;
        }
        Load(GameSource.ReadRoot(archive, GameAssets.Document, "game.json in " + archive.Location));
        UseArchive(archive);
    }

    /// <summary>Plays a document read from an archive already; the archive still serves the game's media.</summary>
    public App(Config configuration, Root root, IAssetArchive? archive)
        : this(configuration, root)
    {
        if (archive != null)
            UseArchive(archive);
    }

    private static void UseArchive(IAssetArchive archive)
    {
        Request.Request.archive = archive;
        Request.Request.useBundle = true;
    }

    /// <summary>Plays a document that was read already (a handed-over document, a test fixture).</summary>
    public App(Config configuration, Root root)
        : this(configuration)
    {
        Load(root);
    }

    private App(Config configuration)
    {
        plugins = new List<GePlugin>();
        scenes = new List<GeScene>();
        storeConfig = new Dictionary<int, StoreRender>();
        _pluginModels = new Dictionary<string, Plugin>(StringComparer.Ordinal);
        _cacheComp.Clear();
        _longPressStart = 0.5f;
        _longPressThreshold = 1;
        _homeSceneUuid = "";
        _basePluginSortingOrder = 10;
        currentScene = SceneRecord.Empty;
        currentCg = SceneRecord.Empty;
        config = configuration;
        Request.Request.Reset(configuration.resourceBaseUrl);
    }

    /// <summary>The kinds of jobs, system commands, elements and effects this game creates by type name.</summary>
    public GameKinds Kinds { get; } = new();

    /// <summary>The frame's input (the UI toolkit's snapshot); none reads as nothing pressed.</summary>
    public InputSnapshot? Input { get; set; }

    public IAppPlatform Platform { get; set; } = new HeadlessPlatform();

    /// <summary>Asks the service for the store's popup configuration (store id → JSON object, none on failure).</summary>
    public Func<int, Task<JObject?>>? StoreConfigRequest { get; set; }

    /// <summary>The document of the running game.</summary>
    public Root Root => _root;

    public bool HasGame => model != null;

    /// <summary>The uuid of the first scene of the game, once it started.</summary>
    public string HomeSceneUuid => _homeSceneUuid;

    public float LongPressProgress => _longPressProgress;

    /// <summary>
    /// Whether the game runs ahead by itself, so a window may step it faster than real time: a held
    /// press has filled the ring (fast-forward), or autoplay is on with no delay. Needs the game's scope.
    /// </summary>
    public bool IsFastForwarding
    {
        get
        {
            if (!HasGame || currentGeScene == null)
                return false;
            if (_longPressProgress >= _longPressThreshold - 1e-4f && plugins.Count == 0 && !Overlays.IsSigninShowing)
                return true;
            return Number.FromString(JsonText.Of(Db.Get("sys.env.autoplay.1", false))) == 1
                && Number.FromString(JsonText.Of(Db.Get("sys.env.autoplayDelay.1", false))) <= 0;
        }
    }

    private void Load(Root root)
    {
        _root = root;
        Request.Request.appMaterials = root.appMaterials;
        model = new Game(root);
        Overlays.SigninPopup?.Display(false, "default");
        Overlays.PopupLoadingDisplay?.Invoke(false);
    }

    /// <summary>Opens the game's database, sets the language and plays the first scene.</summary>
    public void Init()
    {
        BeforeInit?.Invoke();
        _longPressTimer = _longPressProgress = Overlays.LoadingCycle?.CurrentPercentage ?? 0;
        foreach (var audio in audios.ToArray())
            audio.Destroy();
        audios.Clear();
        LocalDb.Init(_root.app.uuid ?? "");
        OpenSeenScenes();
        Db.InstallCg(_root.cg);

        var language = Db.GetLanguage();
        if (string.IsNullOrEmpty(language))
        {
            language = _root.app.default_lang ?? "";
            Db.SetLanguage(language, "");
        }
        I18n.SetLocale(language);
        I18n.SetConfig(_root.app.meta.t);

        storeId = _root.store.id;
        storeGamePackType = _root.store.game_pack_type;
        if (Platform.HasNetwork && !storeConfig.ContainsKey(storeId))
        {
            storeConfig[storeId] = new StoreRender();
            if (!string.IsNullOrWhiteSpace(platformName) && StoreConfigRequest != null)
                _ = RequestStoreConfig(storeId);
        }

        Dispatcher(new DispatchArgs(DispatchAction.Init));

        if (Number.FromString(JsonText.Of(Db.Get("sys.env.resolutionType.1", false))) == 2)
            Platform.SetFullScreenWindow(Platform.ScreenWidth, Platform.ScreenHeight);
        AfterInit?.Invoke();
    }

    private async Task RequestStoreConfig(int id)
    {
        JObject? result;
        try
        {
            result = await StoreConfigRequest!(id);
        }
        catch (Exception e)
        {
            Log.Error("The store configuration could not be fetched: " + e.Message);
            return;
        }
        // A game that ended while the service was answering takes no offers: its state is gone.
        if (result == null || ServiceScope.Current.IsDisposed)
            return;
        StoreRender render;
        try
        {
            render = DocumentReader.Read<StoreRender>(result);
        }
        catch (DocumentReadException e)
        {
            Log.Error("The store configuration is not readable: " + e.Message);
            return;
        }
        storeConfig[id] = render;
        if (render.advertisement != null && render.advertisement.TryGetValue(platformName, out var advertisement))
            model?.AddPlugin("advertisement", advertisement.scene);
        CheckIfPopupSignAd();
    }

    /// <summary>The host's frame: Escape first, then <see cref="Update"/>.</summary>
    public void Frame()
    {
        if (Input?.WasKeyPressed(Key.Escape) == true)
            OnKeypressEscape();
        HistoryControls.Apply(this, Input ?? NoInput);
        Update();
    }

    /// <summary>One frame of input handling and scene driving.</summary>
    public void Update()
    {
        var input = Input ?? NoInput;
        var keyDown = false;
        var keyHeld = false;
        var keyUp = false;
        foreach (var key in AdvanceKeys)
        {
            keyDown |= input.WasKeyPressed(key);
            keyHeld |= input.IsKeyHeld(key);
            keyUp |= input.WasKeyReleased(key);
        }
        if (input.WasButtonPressed(PointerButton.Left) || keyDown)
            BeginLongPress();
        if (input.IsButtonHeld(PointerButton.Left) || keyHeld)
            HandleLongPress();
        if (input.WasButtonReleased(PointerButton.Left) || keyUp)
        {
            // A key release advances like a click on the scene; pointer clicks reach the scene through its own button.
            if (!input.WasButtonReleased(PointerButton.Left) && sceneCanvas != null && plugins.Count == 0 && !Overlays.IsSigninShowing && !HoldsBackRelease)
                sceneCanvas.OnClick(null);
            EndLongPress();
        }

        for (var i = 0; i < audios.Count; i++)
            audios[i].Update();

        // Each plugin and scene fails alone: one that throws every frame must not stop the others.
        for (var i = 0; i < plugins.Count; i++)
            UpdateIsolated(plugins[i]);
        for (var i = 0; i < scenes.Count; i++)
            UpdateIsolated(scenes[i]);
    }

    private static void UpdateIsolated(GeScene? scene)
    {
        try
        {
            scene?.Update();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    public void BeginLongPress()
    {
        if (Overlays.IsSigninShowing)
            return;
        preventQuickPlay = false;
        _longPressTimer = 0;
        _longPressProgress = 0;
    }

    public void HandleLongPress()
    {
        if (Overlays.IsSigninShowing || plugins.Count > 0)
            return;
        var frameTime = (float)(MainLoop.CurrentOrNull?.Clock.DeltaTime ?? 0);
        _longPressTimer += frameTime;
        if (_longPressTimer < _longPressStart - 1e-4f || preventQuickPlay)
            return;
        _longPressProgress += frameTime;
        Overlays.LoadingCycle?.SetFill(_longPressProgress, I18n.locale);
        Overlays.LoadingCycle?.FollowCursor();
        if (_longPressProgress >= _longPressThreshold - 1e-4f)
        {
            Overlays.LoadingCycle?.SetFill(1, I18n.locale);
            OnLongPress(plugins.Count == 0);
        }
    }

    public void EndLongPress()
    {
        _longPressTimer = 0;
        _longPressProgress = 0;
        OnLongPress(false);
        Overlays.LoadingCycle?.Display(false);
        EndHeldPress();
    }

    public void OnLongPress(bool enable)
    {
        if (sceneCanvas != null)
            sceneCanvas.isQuickAutoplay = enable;
    }

    /// <summary>Opens the "menu" plugin, or closes it when it is open.</summary>
    public void OnKeypressEscape()
    {
        if (sceneCanvas == null)
            return;
        var job = new Job { action = FindPluginByUuid("menu") != null ? "close" : "open" };
        sceneCanvas.model.RunPluginJob?.Invoke("menu", job, null);
    }

    public void InstallDb(Game game, bool init) => Db.Install(game.GetData().db, init);

    /// <summary>Switches to a scene: the previous one runs its destroy hooks, then the new one starts.</summary>
    public void Play(SceneRecord nextScene, DispatchPayload payload)
    {
        var stopAllPlugin = isCgPlaying || payload.stopAllPlugin;
        payload.width = config.width;
        payload.height = config.height;
        if (string.IsNullOrWhiteSpace(payload.exitTransitionSceneUuid) && !string.IsNullOrWhiteSpace(currentScene.uuid))
            payload.exitTransitionSceneUuid = currentScene.uuid;

        // A forced change while another is under way takes the place of the scene still waiting to
        // start (it never starts): the scene on screen is still the one leaving, and the new scene
        // starts when that one has run its destroy hooks, as any other would.
        var overtaking = _startWhenLeft != null;
        var previous = overtaking ? _leaving : sceneCanvas;
        var sceneModel = LiveModelOf(nextScene.uuid) ?? new SceneModel(nextScene);
        Subscribe(sceneModel);

        Db.SetCurrentSceneUuid(sceneModel.Uuid);
        Db.SetCgUnlock(nextScene.parent_uuid);
        currentSceneUuid = sceneModel.Uuid ?? "";
        var previousId = previous?.GetId();
        var historyStart = TakeHistoryStart(payload);

        var scene = new GeScene(this, sceneModel, payload);
        sceneCanvas = scene;
        scene.FireWatchHandler = WatchHandler;
        scene.BeforeCreateAction = stopAllEvents => scene.stopAllPlugin = stopAllPlugin && stopAllEvents;
        // The hand-over is the only thing that needs the previous scene, and it runs once: after it the
        // new scene lets go, or every scene would hold the one before it and the whole story stay alive.
        var handingOver = previous;
        scene.BeforeBeforeMount = exitTransitionSceneUuid =>
        {
            var from = handingOver;
            handingOver = null;
            HandOver(scene, from, previousId, exitTransitionSceneUuid, stopAllPlugin);
        };
        scene.OnMounted = exitTransitionSceneUuid =>
        {
            handingOver = null;
            CleanUp(scene, exitTransitionSceneUuid);
        };
        scene.OnSnapshot = HideForSnapshot;
        scene.isCgPlaying = isCgPlaying;

        void Start()
        {
            // A forced change can overtake this one while the previous scene is still running its
            // destroy hooks; the overtaken scene then never starts, or it would replace the newer one.
            if (!ReferenceEquals(sceneCanvas, scene))
                return;
            OnHistorySceneStart(nextScene, historyStart);
            scenes.Add(scene);
            currentScene = nextScene;
            currentGeScene = scene;
            dispatching = false;
            PlayerEvents.RaiseSceneStarted(nextScene.uuid ?? "", nextScene.name ?? "", nextScene.type ?? "");
            CheckIfPopupSignAd();
            NoteSceneShown(nextScene.uuid ?? "");
            scene.SetAndStart();
        }

        if (previous == null)
        {
            Start();
            return;
        }
        _startWhenLeft = Start;
        if (overtaking)
            return;
        _leaving = previous;
        previous.Run(previous.Destroy(StartWhenLeft(previous)), "Destroy");
    }

    /// <summary>
    /// What runs once the scene has run its destroy hooks: the start of the scene waiting for it, unless
    /// a restart forgot it. (Made here, not in <see cref="Play"/>: a closure there would hold every
    /// scene's predecessor, and so the whole story.)
    /// </summary>
    private Action StartWhenLeft(GeScene left) => () =>
    {
        if (!ReferenceEquals(_leaving, left))
            return;
        var start = _startWhenLeft;
        ForgetWaitingStart();
        start?.Invoke();
    };

    private void ForgetWaitingStart()
    {
        _leaving = null;
        _startWhenLeft = null;
    }

    /// <summary>
    /// The model of a scene that is still alive (playing or leaving), reused when it plays again. A model
    /// is not kept past its scenes: a long story must not hold one for every scene it has played, and a
    /// fresh model of the same record is the same model.
    /// </summary>
    private SceneModel? LiveModelOf(string? uuid)
    {
        if (sceneCanvas?.model is SceneModel current && string.Equals(current.Uuid, uuid, StringComparison.Ordinal))
            return current;
        foreach (var scene in scenes)
        {
            if (scene.model is SceneModel live && string.Equals(live.Uuid, uuid, StringComparison.Ordinal))
                return live;
        }
        return null;
    }

    private void HandOver(GeScene scene, GeScene? previous, string? previousId, string? exitTransitionSceneUuid, bool stopAllPlugin)
    {
        if (Mounted != null)
        {
            var mounted = Mounted;
            Mounted = null;
            mounted();
        }
        if (previous != null)
        {
            try
            {
                foreach (var element in previous.Elements)
                {
                    foreach (var record in scene.modelElements)
                    {
                        // Only a named key hands an element over: the new scene picks up nothing by a blank key.
                        if (element.GetGeType() == record.type && !string.IsNullOrWhiteSpace(record.handoffKey)
                            && element.GetHandoffKey() == record.handoffKey && record.IsActive())
                            scene.HandoffElements.AddElement(element);
                    }
                }
                foreach (var element in scene.HandoffElements.ToArray())
                    previous.Elements.RemoveElement(element);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
        if (!string.IsNullOrEmpty(exitTransitionSceneUuid) && exitTransitionSceneUuid != previousId)
            LeaveScene(exitTransitionSceneUuid, stopAllPlugin);
        if (!string.IsNullOrEmpty(previousId))
            LeaveScene(previousId, stopAllPlugin);
    }

    private void LeaveScene(string id, bool stopAllPlugin)
    {
        var leaving = scenes.Find(s => s.GetId() == id);
        if (leaving == null)
            return;
        leaving.Run(leaving.ExitTransition(null), "Exit transition");
        if (stopAllPlugin)
            StopAll("plugin");
        scenes.Remove(leaving);
    }

    private void CleanUp(GeScene scene, string? exitTransitionSceneUuid)
    {
        var own = scenes.IndexOf(scene);
        for (var i = Math.Min(own, scenes.Count - 1); i >= 0; i--)
        {
            var other = scenes[i];
            if (other.GetGeType() != GeScene.SceneKind || other.GetId() == scene.GetId() || other.GetId() == exitTransitionSceneUuid)
                continue;
            other.RecycleOrClear();
            scenes.RemoveAt(i);
        }
    }

    /// <summary>Hides every plugin but the options for a screenshot; the continuation shows them again.</summary>
    private void HideForSnapshot(Action<Action>? callback)
    {
        foreach (var plugin in plugins)
        {
            if (!(plugin.GetId().Contains("option", StringComparison.Ordinal)))
                plugin.GetRootGameObject()?.SetActive(false);
        }
        callback?.Invoke(() =>
        {
            foreach (var plugin in plugins)
                plugin.GetRootGameObject()?.SetActive(true);
        });
    }

    /// <summary>Destroys the plugins ("plugin"), the scenes ("scene") or both (anything else).</summary>
    public void StopAll(string type)
    {
        if (type != "scene")
        {
            var closing = plugins.ToArray();
            plugins.Clear();
            foreach (var plugin in closing)
            {
                PlayerEvents.RaisePluginChanged(plugin.GetId(), "close");
                plugin.Run(plugin.Destroy(plugin.RecycleOrClear), "Destroy");
            }
        }
        if (type != "plugin")
        {
            var leaving = scenes.ToArray();
            scenes.Clear();
            foreach (var scene in leaving)
                scene.Run(scene.Destroy(scene.RecycleOrClear), "Destroy");
        }
    }

    public GePlugin? FindPluginByUuid(string id) => plugins.Find(p => string.Equals(p.GetId(), id, StringComparison.Ordinal));

    /// <summary>The game's component with that id; the empty component (not remembered) when there is none.</summary>
    public static Component GetComponent(string key)
    {
        if (_cacheComp.TryGetValue(key, out var cached))
            return cached;
        foreach (var component in Game.StaticData.components ?? new List<Component>())
        {
            if (component.id == key)
            {
                _cacheComp[key] = component;
                return component;
            }
        }
        return default;
    }

    /// <summary>The stacking order above every open plugin (orders of 30001 and up count as the base), plus extra.</summary>
    public int GetPluginSortOrderMax(int extra)
    {
        var max = _basePluginSortingOrder;
        foreach (var plugin in plugins)
        {
            var order = plugin.GetSortingOrder();
            if (order >= 30001)
                order = _basePluginSortingOrder;
            max = Math.Max(max, order);
        }
        return max + extra;
    }

    public void WatchHandler(string path)
    {
        foreach (var plugin in plugins.ToArray())
            plugin.WatchHandler(path);
        foreach (var scene in scenes.ToArray())
            scene.WatchHandler(path);
    }

    public void OnPostRender() => sceneCanvas?.OnPostRender();

    public void OnExit() => Exit?.Invoke();

    /// <summary>Tears the game down: audio, the game tree and the document store's cache.</summary>
    public void Destroy()
    {
        StopHistoryWatch();
        audios.Clear();
        Seen?.Flush();
        model?.Destroy();
        LocalDb.Singleton.Destroy();
    }
}
