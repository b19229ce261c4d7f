using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Models.Db;
using Render.Scenes;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Render.Utils;
using Render.Views.ViewObjects;
using Tandrel.Engine.Logging;

namespace Render.Components.Elements;

/// <summary>
/// "component": a reusable piece of scene placed with parameters. It resolves its own props, runs its
/// own "if" and "element" jobs (delayed ones on its own timers), creates its children once on its
/// editor canvas, centred on its node, and renders them again with fresh props on every render.
/// </summary>
public class GeComponent : GeGameObject<GeComponentViewObject>
{
    public Dictionary<string, JToken> _props = new();
    public Dictionary<string, JToken>? _propsT = new();
    public IElementCollection _elements = new ElementCollection();
    public List<Element> cloneElements = new();
    public List<Job> _currElementJobs = new();
    public GeComponentConfig _componentConfig = new(new Element());
    public List<ISceneTimer> _timers = new();
    public List<IElementAnimation> animations = new();

    // Animations started once already; each plays once.
    private readonly HashSet<IElementAnimation> _played = new(ReferenceEqualityComparer.Instance);

    // Records of cloneElements already moved onto the editor canvas, so none is moved twice.
    private readonly HashSet<string> _placed = new(StringComparer.Ordinal);
    private bool _cloned;

    public GeComponent(GeScene scene, Element config)
        : this(scene, config, ElementType.Component)
    {
    }

    protected GeComponent(GeScene scene, Element config, string kind)
        : base(scene, config, kind)
    {
    }

    public GeComponentViewObject? _comViewObj => View;

    public int animationCount => animations.Count;

    public override IElementCollection? Children => _elements;

    /// <summary>The props the children's texts expand against: the component's own, translated.</summary>
    protected virtual Dictionary<string, JToken>? ChildProps => _propsT;

    /// <summary>The props the children's records expand against.</summary>
    protected virtual Dictionary<string, JToken> RecordProps => _props;

    /// <summary>Components parse their settings when they render.</summary>
    public override void SetConfig()
    {
    }

    public void SetProps(Dictionary<string, Prop>? propsConfig, Dictionary<string, JToken>? parameters, List<I18nConfig>? tConfig) =>
        _propsT = GeSceneHelper.SetProps(_props, propsConfig, parameters, tConfig);

    /// <summary>The child offset that centres the component's editor canvas on its node.</summary>
    public Vector2 CalcPosition(float left, float top) =>
        new(left + _componentConfig.appWidth / 2 - _componentConfig.editorWidth / 2, top + _componentConfig.appHeight / 2 - _componentConfig.editorHeight / 2);

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var view = View;
        if (view is not { IsPrepared: true })
            return;
        var config = new GeComponentConfig(_config);
        _componentConfig = config;
        if (!_cloned)
        {
            cloneElements = new List<Element>(config.elements);
            _cloned = true;
        }
        var node = view.GetContainer();
        var group = view.GetCanvasGroup();
        group.BlocksRaycasts = hasClickEvent;
        if (!string.IsNullOrWhiteSpace(_config.style.width) && config.editorWidth > 0)
            config.scaleX = config.scaleWidth / config.editorWidth;
        if (!string.IsNullOrWhiteSpace(_config.style.height) && config.editorHeight > 0)
            config.scaleY = config.scaleHeight / config.editorHeight;
        if (stopAllAnimations)
            StopAllAnimations(false);
        InitElement();
        _propsT = GeSceneHelper.SetProps(_props, config.propsConfig, config.paramsConfig, config.t);
        RunJobs(config.jobs);

        group.Alpha = config.alpha;
        SetAngle(config.angle);
        node.Pivot = GetPivotFromAnchorConfig();
        node.SetActive(config.visible);
        // Given a width and height, the rectangle is the editor canvas, scaled to the placed size.
        node.SizeDelta = new Vector2(
            config.scaleX == 0 ? config.editorWidth : config.scaleWidth / config.scaleX,
            config.scaleY == 0 ? config.editorHeight : config.scaleHeight / config.scaleY);
        node.AnchoredPosition = CalcAnchoredPosition(config.x, config.y);
        node.LocalScale = new Vector2(config.scaleX, config.scaleY);
        view.SetVisible(config.visible);

        if (forTranslate)
            GetCurrElementJobs();

        for (var i = 0; i < cloneElements.Count; i++)
        {
            var record = cloneElements[i];
            var id = record._cid ?? "";
            if (_elements.GetElement(id) is { } child)
            {
                if (forTranslate)
                    child.PatchConfig(TranslationPatch(id));
                child.Render(ChildProps, false, false);
                continue;
            }
            var created = PlaceAndAdd(i);
            if (created != null && created.GetGeType() == ElementType.Text)
                created.Render(ChildProps, false, false);
        }

        RunElementEffects();
        PostRender();
    }

    /// <summary>Formats the record at the index for this component, moves it onto the editor canvas (once) and adds its element.</summary>
    private GeGameObject? PlaceAndAdd(int index)
    {
        var record = cloneElements[index];
        var node = _container;
        var size = node?.SizeDelta ?? Vector2.Zero;
        GeSceneHelper.FormatGameObjData(ref record, RecordProps, size.X, size.Y);
        var key = record._cid ?? "#" + index;
        if (_placed.Add(key))
        {
            var style = record.style;
            var placed = CalcPosition(Float.FromString(style.left), Float.FromString(style.top));
            style.left = Text(placed.X);
            style.top = Text(placed.Y);
            record.style = style;
            record.x = style.left;
            record.y = style.top;
        }
        cloneElements[index] = record;
        return AddGameObject(record);
    }

    private static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The authored text and url of a child, translated, with what the component's element jobs set for it laid over.</summary>
    private Element TranslationPatch(string id)
    {
        var patch = new Element();
        if (id.Length == 0)
            return patch;
        var authored = _componentConfig.elements.Find(e => e._cid == id);
        if (authored._cid == null)
            return patch;
        patch.t = authored.t;
        if (authored.url != null)
            patch.url = TypeString.Stringlize(authored.url, ChildProps, false, false);
        if (authored.text != null)
            patch.text = authored.text;
        GeSceneHelper.TranslateElement(ref patch);
        foreach (var job in _currElementJobs)
        {
            if (job.element != id)
                continue;
            var translated = job;
            GeSceneHelper.TranslateJob(ref translated);
            if (translated.payload.text != null)
                patch.text = translated.payload.text;
            if (translated.payload.url != null)
            {
                patch.url = translated.payload.url;
                patch.texture = translated.payload.url;
            }
        }
        return patch;
    }

    /// <summary>Only while mounted: the per-frame step of the animation, component and game-log children.</summary>
    public override void Update()
    {
        if (_lifecycle != "mounted")
            return;
        foreach (var child in _elements.ToArray())
        {
            if (child.GetGeType() is ElementType.Animation or ElementType.Component or ElementType.GameLog)
                child.Update();
        }
    }

    /// <summary>Translates the child records, once the player has a language.</summary>
    public void InitElement()
    {
        if (string.IsNullOrEmpty(Db.GetLanguage()))
            return;
        for (var i = 0; i < cloneElements.Count; i++)
        {
            var record = cloneElements[i];
            GeSceneHelper.TranslateElement(ref record);
            cloneElements[i] = record;
        }
    }

    /// <summary>Creates a child from a record of this component and places it inside; none for an inactive or rejected record.</summary>
    public GeGameObject? AddGameObject(Element record)
    {
        if (!record.IsActive())
            return null;
        var child = GeSceneHelper.CreateGameObject(_scene, ref record, cloneElements);
        if (child == null)
            return null;
        child.GetGameObject()?.SetParent(_container);
        _elements.AddElement(child);
        if (record.effects is { Count: > 0 } effects)
            PrepareElementEffects(child, effects);
        child.parentId = GetId();
        return child;
    }

    /// <summary>
    /// Runs the component's jobs from the start: the timers of the previous run end without running
    /// their jobs first. Jobs with a delay, a repeat or useAsync wait on timers; the others run now.
    /// </summary>
    public void RunJobs(List<Job>? jobs)
    {
        if (jobs == null || jobs.Count == 0)
            return;
        ClearTimers();
        RunJobsInOrder(jobs);
    }

    // Jobs a running job starts (an "if" branch, an element job's own jobs) join the run: they do not
    // end the timers of the jobs beside them.
    private void RunJobsInOrder(List<Job> jobs)
    {
        foreach (var job in jobs.ToArray())
            RunJobsAsync(job);
    }

    public void RunJobsAsync(Job job)
    {
        var delay = Float.FromString(job.delay) / 1000f;
        var loops = Number.FromString(job.repeat);
        if (delay != 0 || loops != 0 || job.useAsync)
        {
            var pending = job;
            _timers.Add(SceneTimer.Start(delay, loops, () => HandlerRunJobsAsyncCallback(pending)));
            return;
        }
        HandlerRunJobsAsyncCallback(job);
    }

    /// <summary>Runs one job of the component: "if" and "element" jobs only; other kinds do nothing here.</summary>
    public void HandlerRunJobsAsyncCallback(Job job)
    {
        if (_lifecycle is "beforeDestroy" or "destroyed")
            return;
        try
        {
            switch (job.type)
            {
                case JobType.If:
                    if (SceneConditions.RunIfJobs(new List<Job> { job }, _props) is { Count: > 0 } chosen)
                        RunJobsInOrder(chosen);
                    break;
                case JobType.Element:
                    GeSceneHelper.RunElementJob(ElementJobTarget(), job);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error("RunJobs failed : " + e);
        }
    }

    private ElementJobTarget ElementJobTarget()
    {
        var size = _container?.SizeDelta ?? Vector2.Zero;
        return new ElementJobTarget
        {
            Elements = _elements,
            Records = cloneElements,
            Lifecycle = _lifecycle,
            Props = RecordProps,
            ParentWidth = size.X,
            ParentHeight = size.Y,
            AddGameObject = CreateFromRecord,
            PrepareElementEffects = PrepareElementEffects,
            RunJobs = RunJobsInOrder,
            PlaceChange = PlaceChange,
        };
    }

    // A child switched on by a job is placed like the children the render creates.
    private GeGameObject? CreateFromRecord(Element record)
    {
        var index = cloneElements.FindIndex(e => e._cid == record._cid);
        if (index < 0)
            return AddGameObject(record);
        cloneElements[index] = record;
        return PlaceAndAdd(index);
    }

    // A change that moves a child is on the editor canvas too, like the child's own record.
    private Element PlaceChange(Element change)
    {
        var style = change.style;
        if (style.left == null && style.top == null)
            return change;
        var offset = CalcPosition(0, 0);
        if (style.left != null)
            change.x = style.left = Text(Float.FromString(style.left) + offset.X);
        if (style.top != null)
            change.y = style.top = Text(Float.FromString(style.top) + offset.Y);
        change.style = style;
        return change;
    }

    /// <summary>The "animate" effects (not dry runs) of a child as its animation, kept by the component; none without any.</summary>
    public IElementAnimation? PrepareElementEffects(GeGameObject element, List<Effect>? effects)
    {
        if (effects == null)
            return null;
        var kept = effects.FindAll(e => e.type == EffectType.Animate && !TruthValue.Read(e.dryrun, whenAbsent: false));
        if (kept.Count == 0)
            return null;
        var animation = _scene.app.Kinds.ElementAnimations?.Invoke(_scene, element, kept);
        if (animation != null)
            animations.Add(animation);
        return animation;
    }

    public void RunElementEffects()
    {
        foreach (var animation in animations.ToArray())
        {
            if (_played.Add(animation))
                animation.Play();
        }
    }

    /// <summary>Completes every animation of the children; with kill they are dropped too.</summary>
    public void StopAllAnimations(bool kill)
    {
        foreach (var animation in animations.ToArray())
        {
            animation.Complete();
            if (kill)
                animation.Kill();
        }
        if (kill)
        {
            animations.Clear();
            _played.Clear();
        }
    }

    /// <summary>Cancels every pending timer; the jobs they hold do not run.</summary>
    public void ClearTimers()
    {
        foreach (var timer in _timers.ToArray())
        {
            try
            {
                timer.Kill(complete: false);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
        _timers.Clear();
    }

    /// <summary>The component's element jobs, and those of the chosen branch of its "if" jobs (one level).</summary>
    public List<Job> GetCurrElementJobs()
    {
        _currElementJobs.Clear();
        foreach (var job in _componentConfig.jobs)
        {
            if (job.type == JobType.Element)
            {
                _currElementJobs.Add(job);
            }
            else if (job.type == JobType.If && SceneConditions.RunIfJobs(new List<Job> { job }, _props) is { } chosen)
            {
                _currElementJobs.AddRange(chosen.Where(j => j.type == JobType.Element));
            }
        }
        return _currElementJobs;
    }

    public override void OnDestroyed()
    {
        StopAllAnimations(true);
        ClearTimers();
        foreach (var child in _elements.ToArray())
        {
            try
            {
                child.Destroy();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
        _elements.Clear();
        base.OnDestroyed();
    }
}
