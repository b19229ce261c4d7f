using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// "animation": the frames of a sheet shown one after another, a tenth of a second each, from its
/// record's "animation" block (delay, repeat delay, repeat count, autoplay). It loops endlessly
/// unless told otherwise; a finished run keeps its last frame.
/// </summary>
public sealed class GeAnimation : GeMediaObject
{
    public const string Kind = ElementType.Animation;

    // Read by the first render, which runs from the base constructor: initialisers run before it.
    public string _textureSource = "";
    public List<Sprite>? sprites;
    public int _frameIndex;
    public int _frameCount;
    public float _deltaTime;
    public bool animPlaying;
    public UiImage? image;
    public float delay;
    public float repeatDelay;
    public int repeat = -1;
    public float interval = 100;
    public bool autoplay = true;
    public float frameRate = 10;
    private int _load;

    // The first render asked to autoplay before its sheet had come (a download): it plays on arrival.
    private bool _autoplayWaiting;

    public GeAnimation(GeScene scene, Element config)
        : base(scene, config)
    {
        geType = Kind;
        Init();
    }

    protected override int RepeatCount => repeat;

    protected override float RepeatDelay => repeatDelay;

    public override bool CheckCanPlay() => image?.ActiveSprite != null && !_scene.isDestroyed;

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        if (_container == null)
        {
            var node = new UiNode(GetFormattedId());
            node.AddComponent<UiGroup>();
            image = node.AddComponent<UiImage>();
            _container = node;
            _rectTransform = node;
        }
        var source = elementConfig.textureSource ?? "";
        if (string.IsNullOrWhiteSpace(_textureSource) || _textureSource != source)
        {
            _textureSource = source;
            var load = ++_load;
            Request.Request.LoadAnimationSpritesheetCallback(source, _config.config, frames =>
            {
                // A sheet that arrives after a newer one was asked for, or after the element ended, is dropped.
                if (load != _load || _container == null)
                    return;
                sprites = frames;
                _frameCount = frames.Count;
                ShowFrame(0);
                PlaceOnScreen();
                if (_autoplayWaiting && !_isPlaying)
                    Play();
            });
        }
        else
        {
            PlaceOnScreen();
        }
        var container = _container;
        var group = container.GetOrAddComponent<UiGroup>();
        group.BlocksRaycasts = hasClickEvent;
        group.Alpha = elementConfig.alpha;
        SetAngle(elementConfig.angle);
        container.Pivot = GetPivotFromAnchorConfig();
        container.SetActive(elementConfig.visible);
        ReadPlayback(_config.animation);
        if (_lifecycle == "beforeMount" && autoplay && !_isPlaying)
        {
            Play();
            _autoplayWaiting = !_isPlaying && sprites == null;
        }
        PostRender();
    }

    /// <summary>The playback block's settings, each only when present; the frame time stays 100 ms.</summary>
    private void ReadPlayback(ElementAnimation animation)
    {
        if (animation.delay != null)
            delay = Float.FromString(animation.delay) / 1000f;
        if (animation.repeatDelay != null)
            repeatDelay = Float.FromString(animation.repeatDelay) / 1000f;
        if (animation.repeat != null)
            repeat = Number.FromString(animation.repeat);
        if (animation.autoplay != null)
            autoplay = animation.IsAutoplay();
        if (interval == 0)
            interval = 100;
        frameRate = interval / 1000f;
    }

    /// <summary>The authored size, or the shown frame's own where a side is not above 0; then the position.</summary>
    private void PlaceOnScreen()
    {
        if (_container is not { } node)
            return;
        var width = elementConfig.width;
        var height = elementConfig.height;
        var shown = image?.ActiveSprite;
        if (width <= 0)
            width = shown?.Width ?? 0;
        if (height <= 0)
            height = shown?.Height ?? 0;
        node.SizeDelta = new Vector2(width, height);
        node.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
    }

    private void ShowFrame(int index)
    {
        if (image != null && sprites != null && index >= 0 && index < sprites.Count)
            image.Sprite = sprites[index];
    }

    protected override void BeforePlay()
    {
        _autoplayWaiting = false;
        animPlaying = false;
        _frameIndex = 0;
    }

    protected override void StartMedium() => After(delay, Begin);

    protected override void RestartMedium() => Begin();

    private void Begin()
    {
        if (!CheckCanPlay() || !_isPlaying)
            return;
        _frameIndex = 0;
        _deltaTime = 0;
        ShowFrame(0);
        animPlaying = true;
    }

    protected override void PauseMedium() => animPlaying = false;

    protected override void ResumeMedium() => animPlaying = true;

    protected override void StopMedium()
    {
        animPlaying = false;
        _frameIndex = 0;
    }

    protected override void Finish()
    {
        _frameIndex = Math.Max(0, _frameCount - 1);
        OnComplete();
    }

    public override void Reset()
    {
        base.Reset();
        animPlaying = false;
        _frameIndex = 0;
    }

    public override void Update() => HandlerUpdete(MainLoop.Current.Clock.DeltaTime);

    /// <summary>Advances by the frame time: one frame per <see cref="frameRate"/> seconds; past the last one a play ends.</summary>
    public void HandlerUpdete(double deltaSeconds)
    {
        if (!CheckCanPlay() || !animPlaying)
            return;
        _deltaTime += (float)deltaSeconds;
        // A small allowance: three frames of 1/30 s make one tenth of a second despite rounding.
        while (animPlaying && _deltaTime >= frameRate - 1e-5f)
        {
            _deltaTime -= frameRate;
            _frameIndex++;
            if (_frameIndex >= _frameCount)
            {
                animPlaying = false;
                DefaultOnComplete();
            }
            ShowFrame(_frameIndex);
        }
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        var node = _container;
        _container = null;
        _rectTransform = null;
        image = null;
        if (node != null)
        {
            Tweening.Kill(node);
            if (node.GetComponent<UiGroup>() is { } group)
                Tweening.Kill(group);
            node.Destroy();
        }
    }
}
