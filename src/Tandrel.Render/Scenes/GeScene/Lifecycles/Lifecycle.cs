using System.Text.RegularExpressions;
using Render.Components.Elements;
using Render.Database;
using Render.Models;
using Render.Models.Db;
using Render.Scenes.Utils;
using Render.Structs;
using Render.Structs.Game;
using Render.Utils;
using Render.Views;
using Render.Views.ViewObjects;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Render.Scenes;

public partial class GeScene
{
    private static readonly Regex TemplateCall = new(@"^/([a-zA-Z]+)\((.*)\)", RegexOptions.CultureInvariant | RegexOptions.Singleline, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));

    public void SetAndStart() => BeforeInit();

    public virtual void BeforeInit()
    {
        try
        {
            Init();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>Takes the canvas from the pool, shows it and starts the lifecycle (a plugin's 10 ms later).</summary>
    public void Init()
    {
        using var logPlace = EnterLogPlace();
        modelElements = model.Elements == null ? new List<Element>() : new List<Element>(model.Elements);

        var match = ScreenMatch.ForScreen(SceneCanvas.ScreenWidth, SceneCanvas.ScreenHeight, config.width, config.height);

        Elements = new ElementCollection();
        HandoffElements = new ElementCollection();
        exitTransitionSceneUuid = config.exitTransitionSceneUuid;
        isLoadByRecord = config.isLoadByRecord;
        stopAllPlugin = config.stopAllPlugin;
        skipDbJob = config.skipDbJob;
        var sounds = config.sounds;
        config.Reset();

        isMounted = false;
        props = new Dictionary<string, Newtonsoft.Json.Linq.JToken>();
        propsT = new Dictionary<string, Newtonsoft.Json.Linq.JToken>();
        isCaptured = false;
        stopAllEvents = false;
        needRenderAll = false;
        externalSounds = new List<Element>();
        _dispatchArgs = default;
        isQuickAutoplay = false;
        _nextScenePrepared = false;
        _nextSceneType = "";
        _nextSceneJob = new Job();
        _nextSceneDelay = 0;
        if (sounds != null)
        {
            foreach (var sound in sounds)
            {
                if (sound.type == ElementType.Music)
                    externalSounds.Add(sound);
            }
        }

        var view = ViewObjectManager.Get<GeSceneViewObject>();
        _sceneViewObj = view;
        view.ResetView();
        view.SetTitle(GetId());
        view.Node.SetActive(true);
        rootGameObject = view.GetContainer();
        rootGameObject.SetParent(SceneCanvas.Root);
        rootGameObject.SetAsLastSibling();
        rootGameObject.LocalScale = System.Numerics.Vector2.One;
        view.SetDesignSize(config.width, config.height);
        subGameObject = view.GetSubGo();
        subGameObjectRect = subGameObject;
        try
        {
            foreach (var child in subGameObject.Children)
                child.SetActive(false);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }

        var button = view.GetUIButton();
        button.OnClick.AddListener(RootOnClick);
        var image = view.GetUIImage();
        image.Color = new UiColor(0, 0, 0, 10f / 255f);

        SceneCanvas.SetScaler(config.width, config.height, match);
        subGameObject.LocalScale = System.Numerics.Vector2.One;
        view.SetVisible(true);

        exitTransitionJobs = model.BeforeDestroy?.Where(j => j.type == JobType.SceneTransition).ToList() ?? new List<Job>();
        view.SetSortingOrder(exitTransitionJobs.Count == 0 ? 1 : 10);
        image.RaycastTarget = GetId() != "advertisement";

        if (_type == SceneKind)
            Db.SetCurrentSnapshot("");

        if (_type == PluginKind)
            DelayExecute(10, () => Run(Lifecycle(), "Lifecycle"));
        else
            Run(Lifecycle(), "Lifecycle");
    }

    /// <summary>The creation hooks in order; the mounted and update hooks come from the per-frame step.</summary>
    public async Task Lifecycle()
    {
        using var logPlace = EnterLogPlace();
        // A scene recycled while one of its creation hooks was awaiting (the game moved on, or
        // restarted) goes no further: each step ends with the scene's lifetime.
        try
        {
            await Step(BeforeCreate());
            if (stopAllEvents)
                return;
            await Step(Created());
            InitElement();
            if (stopAllEvents)
                return;
            propsT = GeSceneHelper.SetProps(props, model.Props, model.Parameters, model.Job.t);
            SetWatch();
            await Step(BeforeMount());
            if (stopAllEvents)
                return;
            await Step(CreatedBind());
        }
        catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>Runs a hook's jobs; <paramref name="hook"/> is the list's key in the document, for the log.</summary>
    private Task RunHook(List<Job>? jobs, string hook) => jobs == null || jobs.Count == 0 ? Task.CompletedTask : Step(RunJobsAsync(jobs, hook));

    /// <summary>
    /// Runs the jobs of a hook's list that <paramref name="keep"/> selects, each logged at its position
    /// in the whole list.
    /// </summary>
    private Task RunHookPart(List<Job> jobs, string hook, Func<Job, bool> keep)
    {
        var part = new List<Job>();
        var positions = new List<int>();
        for (var i = 0; i < jobs.Count; i++)
        {
            if (!keep(jobs[i]))
                continue;
            part.Add(jobs[i]);
            positions.Add(i);
        }
        return RunJobsAsync(part, hook, positions);
    }

    /// <summary>The scene's lines name it while it runs its lifecycle, its clicks and its per-frame step.</summary>
    private LogPlace.Entered EnterLogPlace() => LogPlace.Enter(new LogLocation(uuid));

    public async Task BeforeCreate()
    {
        _lifecycle = "beforeCreate";
        await RunHook(model.BeforeCreate, "before_create");
        BeforeCreateAction(stopAllEvents);
    }

    public Task Created()
    {
        _lifecycle = "created";
        return RunHook(model.Created, "created");
    }

    /// <summary>Translates the element records, once a language is set.</summary>
    public void InitElement()
    {
        if (string.IsNullOrEmpty(Db.GetLanguage()))
            return;
        for (var i = 0; i < modelElements.Count; i++)
        {
            var element = modelElements[i];
            GeSceneHelper.TranslateElement(ref element);
            modelElements[i] = element;
        }
    }

    public async Task BeforeMount()
    {
        _lifecycle = "beforeMount";
        BeforeBeforeMount(exitTransitionSceneUuid);
        if (model.BeforeMount is { Count: > 0 } beforeMount)
            await Step(RunHookPart(beforeMount, "before_mount", j => j.type != JobType.SceneTransition));
        Run(RunEffects(model.Effects), "Scene effects");
        Lifetime.ThrowIfCancellationRequested();
        if (stopAllEvents)
            return;

        foreach (var sound in externalSounds)
            AddGameObject(sound);

        if (!isQuickAutoplay && _sceneViewObj != null && StartsWithFadeIn())
            _sceneViewObj.GetCanvasGroup().Alpha = 0;

        string? title = null;
        string? content = null;
        string? background = null;
        string? firstPicture = null;
        for (var i = 0; i < modelElements.Count; i++)
        {
            var record = modelElements[i];
            var element = AddGameObject(record);
            if (record.IsActive() && record.forString is "title" or "content")
            {
                var text = record.text ?? "";
                var expanded = SafeRegex.IsMatch(TemplateCall, text)
                    ? TypeString.Stringlize(text, propsT, true, false)
                    : TypeString.Stringlize("$" + text, propsT, true, false);
                if (record.forString == "title")
                    title = expanded;
                else
                    content = expanded;
            }
            if (record.type == ElementType.Bg)
                background = record.url;
            else if (record.type == ElementType.Img && firstPicture == null)
                firstPicture = record.url;
            if (element != null && record.effects is { Count: > 0 } effects)
                PrepareElementEffects(element, effects);
        }

        DestroyUnclaimedHandoffs();

        if (_type == SceneKind)
            Db.SetCurrentSnapshot(string.IsNullOrEmpty(background) ? firstPicture : background);

        if (!isLoadByRecord && (!string.IsNullOrEmpty(title) || !string.IsNullOrEmpty(content)))
        {
            Db.GetDao("sys", "game_log")?.InsertOne(new DbRow
            {
                ["uuid"] = model.Uuid,
                ["name"] = model.Name,
                ["title"] = title,
                ["content"] = content,
            });
        }

        isCreated = true;
        await Step(EnterTransition());
        RunElementEffects();
    }

    /// <summary>
    /// Elements handed over but taken up by no record (a second record with the same key, say) belong
    /// to no scene any more; they are destroyed so their views go back to the pools.
    /// </summary>
    private void DestroyUnclaimedHandoffs()
    {
        foreach (var element in HandoffElements.ToArray())
        {
            if (!ReferenceEquals(Elements.GetElement(element.GetId()), element))
                element.Destroy();
        }
        HandoffElements.Clear();
    }

    /// <summary>A "sceneTransition" job of beforeMount fades the scene in from the start (no delay).</summary>
    private bool StartsWithFadeIn()
    {
        if (model.BeforeMount == null)
            return false;
        foreach (var job in model.BeforeMount)
        {
            if (job.type != JobType.SceneTransition || job.effects == null)
                continue;
            foreach (var effect in job.effects)
            {
                if (effect.forString != "fadeIn")
                    continue;
                var delay = effect.tweenConfig.delay;
                if (string.IsNullOrWhiteSpace(delay) || !float.TryParse(delay, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms) || ms <= 0)
                    return true;
            }
        }
        return false;
    }

    public async Task CreatedBind()
    {
        await RunHook(model.CreatedBind, "created_bind");
        isCreatedBind = true;
    }

    public Task EnterTransition()
    {
        var beforeMount = model.BeforeMount;
        return beforeMount != null && beforeMount.Exists(j => j.type == JobType.SceneTransition)
            ? RunHookPart(beforeMount, "before_mount", j => j.type == JobType.SceneTransition)
            : Task.CompletedTask;
    }

    /// <summary>Runs the mounted hook once the scene is bound and no typewriter is running; else tries next frame.</summary>
    public async Task Mounted()
    {
        if (stopAllEvents || !isCreatedBind || !IsAllAnimationCompleted())
            return;
        _lifecycle = "mounted";
        await RunHook(model.Mounted, "mounted");
        // A gallery replay that reaches a "stay" scene records its end here but prepares no change:
        // only the scene's own jobs can leave such a scene.
        if (model.Type == Structs.Game.SceneType.Stay && isCgPlaying && !_nextScenePrepared)
        {
            _dispatchArgs = new DispatchArgs(DispatchAction.ExitCgPlayback);
            _dispatchArgs.payload.force = true;
        }
        isMounted = true;
        skipDbJob = false;
        OnMounted(exitTransitionSceneUuid);
    }

    public Task BeforeUpdate() => RunHook(model.BeforeUpdate, "before_update");

    public Task Updated() => RunHook(model.Updated, "updated");

    /// <summary>
    /// Runs the destroy hooks, then the callback. The hooks run once: a scene asked to go while it is
    /// already going (a restart while it leaves, perhaps asked for by one of these hooks) waits for them.
    /// </summary>
    public async Task Destroy(Action? callback)
    {
        using var logPlace = EnterLogPlace();
        if (_destroyHooksRun != null)
        {
            await _destroyHooksRun.Task;
            callback?.Invoke();
            return;
        }
        // Set before the hooks run: one of them may be what asks the scene to go again.
        _destroyHooksRun = new TaskCompletionSource();
        try
        {
            try
            {
                await BeforeDestroy();
                _lifecycle = "destroy";
                await Destroyed();
            }
            catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
            callback?.Invoke();
        }
        finally
        {
            _destroyHooksRun.SetResult();
        }
    }

    private TaskCompletionSource? _destroyHooksRun;

    public async Task BeforeDestroy()
    {
        _lifecycle = "beforeDestroy";
        if (model.BeforeDestroy is { Count: > 0 } beforeDestroy)
            await Step(RunHookPart(beforeDestroy, "before_destroy", j => j.type != JobType.SceneTransition));
    }

    public Task Destroyed()
    {
        _lifecycle = "destroyed";
        return RunHook(model.Destroyed, "destroyed");
    }

    /// <summary>Plays the exit transition (a scene without one is recycled at once), then the callback.</summary>
    public async Task ExitTransition(Action? callback)
    {
        using var logPlace = EnterLogPlace();
        if (_sceneViewObj != null)
            _sceneViewObj.GetUIImage().Color = UiColor.Black;
        if (exitTransitionJobs.Count == 0)
        {
            RecycleOrClear();
        }
        else
        {
            if (_type == SceneKind)
                SetSortingOrder(11);
            // Logged at their places in before_destroy, while the list is the one they were taken from.
            var positions = model.BeforeDestroy?.Select((j, i) => (j, i)).Where(p => p.j.type == JobType.SceneTransition).Select(p => p.i).ToList();
            await RunJobsAsync(exitTransitionJobs, "before_destroy", positions?.Count == exitTransitionJobs.Count ? positions : Array.Empty<int>());
        }
        callback?.Invoke();
    }

    /// <summary>Ends the scene: animations and timers finished, elements destroyed, canvas back to the pool.</summary>
    public void RecycleOrClear()
    {
        if (isDestroyed)
            return;
        // First: nothing the scene started may act while, or after, it is taken apart.
        EndLifetime();
        try
        {
            StopAllAnimations(true);
            ClearTimers();
            // A scene that moved on before creating its elements still holds what it was handed.
            DestroyUnclaimedHandoffs();
            foreach (var element in Elements.ToArray())
            {
                // One element failing to let go must not keep the others, or the canvas, from their pools.
                try
                {
                    element.Destroy();
                }
                catch (Exception e)
                {
                    Log.Error(e.ToString());
                }
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        finally
        {
            // The canvas always goes back: a scene that ends is never drawn again.
            Elements.Clear();
            if (_sceneViewObj != null)
                ViewObjectManager.Recycle(_sceneViewObj);
            _sceneViewObj = null;
            rootGameObject = null;
            subGameObject = null;
            subGameObjectRect = null;
            isDestroyed = true;
        }
    }

    /// <summary>Every pending delayed job runs once, now; then the list is emptied.</summary>
    public void ClearTimers()
    {
        foreach (var timer in _timers.ToArray())
        {
            try
            {
                timer.Restart();
                timer.Kill(complete: true);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
        _timers.Clear();
    }

    public void OnPostRender()
    {
    }
}
