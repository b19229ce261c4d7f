using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Engine.Services;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// A skeletal animation: its own node sized to the skeleton's box and scaled to the authored size,
/// with a child node that draws the skeleton. It plays the animation of its first <c>anims</c> entry
/// on track 0, without looping; each play that ends counts, and the element repeats it after the
/// repeat delay while the count allows: endless for a negative count, otherwise until more than
/// count plays have been made (count 0 plays once, 2 plays three times).
/// </summary>
public sealed class GeSkeleton : GeGameObject, IMediaControls
{
    public UiSkeletonGraphic? skelG;
    public string _animationKey = "";
    public string _skinKey = "";
    public Sequence? _seq;
    public float savedTrackTime01;

    private string? _loadedUrl;
    private MainLoop? _loop;
    private ServiceScope? _scope;
    private bool _destroyed;

    public GeSkeleton(GeScene scene, Element config)
        : base(scene, config)
    {
        geType = ElementType.Skeleton;
        Init();
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        if (_container == null)
            CreateNodes();
        _animationKey = elementConfig.anims.Count > 0 ? elementConfig.anims[0].key ?? "" : "";
        ApplyLook(_container!);
        // The same skeleton again keeps its pose and its place in the animation: a re-render (a change
        // of language, a hand-over) must not restart it.
        if (skelG?.Data != null && _loadedUrl == (elementConfig.url ?? ""))
        {
            PlaceGraphic(skelG.Data);
            PostRender();
            return;
        }
        var url = elementConfig.url ?? "";
        Request.Request.LoadSkeletonCallback(url, data =>
        {
            if (_destroyed || skelG == null)
                return;
            _loadedUrl = url;
            OnSkeletonData(data);
        });
    }

    private void CreateNodes()
    {
        var node = new UiNode(GetFormattedId());
        node.AddComponent<UiGroup>();
        _container = node;
        _rectTransform = node;
        var graphicNode = new UiNode("SkeletonGraphic", node);
        skelG = graphicNode.AddComponent<UiSkeletonGraphic>();
        // The skeleton moves with the frame clock; the step goes with the element.
        _loop = MainLoop.CurrentOrNull;
        _scope = ServiceScope.Current;
        _loop?.Add(FrameStage.Update, AdvanceAnimation);
    }

    private void AdvanceAnimation()
    {
        if (_destroyed || skelG == null || _loop == null || _scope is { IsDisposed: true })
            return;
        // Completion runs the author's jobs, which reach the running game's state.
        using var entered = (_scope ?? ServiceScope.Current).Enter();
        skelG.Update((float)_loop.Clock.DeltaTime);
    }

    private void OnSkeletonData(SkeletonData data)
    {
        var graphic = skelG!;
        graphic.Initialize(data);
        _skinKey = "";
        SetSkins();
        PlaceGraphic(data);
        // A new animation state: completion goes to this element, once.
        graphic.AnimationState!.Complete -= OnTrackComplete;
        graphic.AnimationState.Complete += OnTrackComplete;
        if (_lifecycle != "beforeMount")
        {
            // Another skeleton for an element that plays: it goes on playing with the new one.
            if (_isPlaying)
                StartAnimation(warn: !data.IsBlank);
        }
        else
        {
            if (!_isPlaying)
            {
                // The first pose shows, frozen, until the element plays.
                graphic.AnimationState.TimeScale = 0;
                StartAnimation(warn: !data.IsBlank);
                graphic.Update(0);
            }
            if (elementConfig.autoplay && !_isPlaying)
                Play();
        }
        PostRender();
    }

    /// <summary>
    /// The node covers the skeleton's box (x, y its bottom-left, y up) at the element's position and is
    /// scaled to the authored size; the graphic is offset so that the box's point named by the anchor
    /// sits on the element's position.
    /// </summary>
    private void PlaceGraphic(SkeletonData data)
    {
        var node = _container!;
        var anchor = _config.anchor is { Count: >= 2 } a ? new Vector2(a[0], a[1]) : Vector2.Zero;
        float x = data.X, y = data.Y, w = data.Width, h = data.Height;
        node.SizeDelta = new Vector2(w, h);
        node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        // A skeleton without a box (the blank one) keeps its own size rather than dividing by zero.
        node.LocalScale = new Vector2(w > 0 ? elementConfig.width / w : 1, h > 0 ? elementConfig.height / h : 1);
        var graphicNode = skelG!.Node;
        graphicNode.AnchorMin = graphicNode.AnchorMax = node.Pivot;
        graphicNode.SizeDelta = Vector2.Zero;
        graphicNode.AnchoredPosition = new Vector2(-x - anchor.X * w, anchor.Y * h - (h + y));
    }

    /// <summary>
    /// Shows the skins the record names, combined into one skin in their order, and puts the slots
    /// back to their setup pose. The same names as last time change nothing; no names keep the skin.
    /// </summary>
    public void SetSkins()
    {
        var skeleton = skelG?.Skeleton;
        if (skeleton == null)
            return;
        var names = elementConfig.skins.Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).ToList();
        if (names.Count == 0)
            return;
        var key = string.Concat(names);
        if (key == _skinKey)
            return;
        _skinKey = key;
        var combined = new Skin("skins");
        foreach (var name in names)
        {
            if (skeleton.Data.FindSkin(name) is { } skin)
                combined.AddSkin(skin);
            else if (!skeleton.Data.IsBlank)
                Log.Warning($"The skeleton \"{elementConfig.url}\" has no skin \"{name}\"");
        }
        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();
    }

    public override void PatchConfig(Element newConfig)
    {
        base.PatchConfig(newConfig);
        if (newConfig.skins != null)
            SetSkins();
    }

    public override void Invoke(string funcName, object?[]? args) => IMediaControls.Invoke(this, funcName);

    /// <summary>The graphic has a skeleton to animate and the scene still runs.</summary>
    public bool CheckCanPlay() => skelG?.AnimationState != null && !_scene.isDestroyed && !_destroyed;

    public void Play()
    {
        _playCount = 0;
        _isPlaying = false;
        if (!CheckCanPlay())
            return;
        _isPlaying = true;
        OnStart();
        StartAfter(elementConfig.delay);
    }

    public void Pause()
    {
        if (!CheckCanPlay())
            return;
        OnPause();
        if (!_isPlaying)
            return;
        var state = skelG!.AnimationState!;
        savedTrackTime01 = state.Current?.TrackTime ?? 0;
        state.TimeScale = 0;
    }

    public void Resume()
    {
        if (!CheckCanPlay())
            return;
        OnResume();
        if (!_isPlaying)
            return;
        var state = skelG!.AnimationState!;
        state.TimeScale = 1;
        if (state.Current != null)
            state.Current.TrackTime = savedTrackTime01;
    }

    public void Stop()
    {
        _isPlaying = false;
        _playCount = elementConfig.repeat + 1;
        // A start or repeat still waiting would otherwise set the animation going again.
        _seq?.Kill();
        if (!CheckCanPlay())
            return;
        OnStop();
        skelG!.AnimationState!.TimeScale = 0;
    }

    /// <summary>One play ended: count it, then repeat or finish.</summary>
    public void DefaultOnComplete()
    {
        _playCount += 1;
        OnEachComplete();
        if (GeMediaObject.Repeats(elementConfig.repeat, _playCount))
            Repeat();
        else
            OnComplete();
    }

    public void Repeat()
    {
        if (CheckCanPlay())
            StartAfter(elementConfig.repeatDelay);
    }

    public void Reset()
    {
        _playCount = 0;
        _isPlaying = false;
    }

    private void OnTrackComplete(TrackEntry entry) => DefaultOnComplete();

    private void StartAfter(float seconds)
    {
        _seq?.Kill();
        _seq = Tweening.DelayedCall(Math.Max(0, seconds), () =>
        {
            if (!CheckCanPlay() || !_isPlaying)
                return;
            skelG!.AnimationState!.TimeScale = 1;
            StartAnimation(warn: true);
        });
        // Between the rounds of an animation that repeats forever: the wait belongs to an endless cycle.
        if (_playCount > 0 && elementConfig.repeat < 0)
            _seq.SetStepOfEndlessCycle();
    }

    /// <summary>Puts the element's animation on track 0 from its start; false when the skeleton has none of that name.</summary>
    private bool StartAnimation(bool warn)
    {
        var state = skelG!.AnimationState!;
        if (state.Data.FindAnimation(_animationKey) == null)
        {
            if (warn && !state.Data.IsBlank)
                Log.Warning(_animationKey.Length == 0
                    ? $"The skeleton element \"{GetId()}\" names no animation in its anims"
                    : $"The skeleton \"{elementConfig.url}\" has no animation \"{_animationKey}\"");
            return false;
        }
        state.SetAnimation(0, _animationKey, false);
        return true;
    }

    /// <summary>The size as shown: the skeleton's box times the scale that fits it to the authored size.</summary>
    public override JObject DescribeState()
    {
        var state = base.DescribeState();
        if (_container is { } node)
        {
            state["width"] = node.Width * node.LocalScale.X;
            state["height"] = node.Height * node.LocalScale.Y;
        }
        return state;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _destroyed = true;
        _seq?.Kill();
        _seq = null;
        _loop?.Remove(FrameStage.Update, AdvanceAnimation);
        _loop = null;
        var node = _container;
        _container = null;
        _rectTransform = null;
        skelG = null;
        if (node != null)
        {
            Tweening.Kill(node);
            if (node.GetComponent<UiGroup>() is { } group)
                Tweening.Kill(group);
            node.Destroy();
        }
    }
}
