using Newtonsoft.Json.Linq;
using Render.Components.Elements;
using Render.Models;
using Render.Structs;
using Render.Structs.Game;
using Tandrel.Engine.Ui;
using Render.Views.ViewObjects;

namespace Render.Scenes;

/// <summary>
/// One running scene: its canvas from the pool, the elements made from its records, its props and
/// watches, timers and animations. It walks the lifecycle hooks and decides when it has mounted and
/// when to ask for the next scene; the controller creates, drives and destroys it.
/// </summary>
public partial class GeScene
{
    public const string SceneKind = "scene";
    public const string PluginKind = "plugin";

    public App.App app;
    public AbstractBaseScene model;
    public DispatchPayload config;
    public UiNode? rootGameObject;
    public UiNode? subGameObject;
    public UiNode? subGameObjectRect;
    public bool isCreatedBind;
    public bool isMounted;
    public bool isCreated;
    public bool isDestroyed;
    public List<IElementAnimation> animations;
    public List<Element> modelElements = new();
    public IElementCollection Elements = new ElementCollection();
    public IElementCollection HandoffElements = new ElementCollection();
    public Dictionary<string, JToken> props;
    public Dictionary<string, JToken>? propsT;
    public Dictionary<string, List<Job>> watch;
    public bool isCaptured;
    public string _type;
    public string _lifecycle;
    public List<ISceneTimer> _timers;
    public bool skipDbJob;
    public bool stopAllEvents;
    public List<Element> externalSounds = new();
    public bool needRenderAll;
    public bool isLoadByRecord;
    public string? exitTransitionSceneUuid;
    public bool stopAllPlugin;
    public List<Job> exitTransitionJobs = new();
    public GeSceneViewObject? _sceneViewObj;
    public DispatchArgs _dispatchArgs;
    public bool _nextScenePrepared;
    public string _nextSceneType = "";
    public float _nextSceneDelay;
    public Job _nextSceneJob;
    public bool isQuickAutoplay;
    public bool isCgPlaying;

    public Action<bool> BeforeCreateAction = static _ => { };
    public Action<string?> BeforeBeforeMount = static _ => { };
    public Action<string?> OnMounted = static _ => { };
    public Action<Action<Action>?> OnSnapshot = static _ => { };
    public Action<string> FireWatchHandler = static _ => { };

    public List<Job> _currElementJobs;

    public GeScene(App.App app, AbstractBaseScene model, DispatchPayload payload)
    {
        animations = new List<IElementAnimation>();
        props = new Dictionary<string, JToken>();
        propsT = new Dictionary<string, JToken>();
        watch = new Dictionary<string, List<Job>>(StringComparer.Ordinal);
        _timers = new List<ISceneTimer>();
        _currElementJobs = new List<Job>();
        _type = SceneKind;
        _lifecycle = "";
        this.app = app;
        this.model = model;
        config = payload;
        isDestroyed = false;
        _nextSceneJob = new Job();
    }

    public string? uuid => model.Uuid;

    public string SceneType => _type;

    public string CurrentLifecycle => _lifecycle;

    public int animationCount => animations.Count;

    /// <summary>Timers still waiting to run (a recycled scene has none).</summary>
    public int PendingTimerCount => _timers.Count(t => t.IsActive);

    public string GetId() => model.Uuid ?? "";

    public string GetGeType() => _type;

    public UiNode? GetRootGameObject() => rootGameObject;

    public Dictionary<string, JToken> GetProps() => props;

    public Dictionary<string, JToken>? GetPropsT() => propsT;

    public GeSceneViewObject? GetViewObject() => _sceneViewObj;

    /// <summary>The stacking order of the scene's canvas; 0 once it is recycled.</summary>
    public int GetSortingOrder() => _sceneViewObj?.SortingOrder ?? 0;

    public void SetSortingOrder(int order) => _sceneViewObj?.SetSortingOrder(order);

    public void AddTimer(ISceneTimer timer)
    {
        // Finished timers are dropped as new ones come, so a long-lived scene does not collect them.
        if (_timers.Count >= 16)
            _timers.RemoveAll(t => !t.IsActive);
        _timers.Add(timer);
    }

    public bool IsPlugin => _type == PluginKind;
}
