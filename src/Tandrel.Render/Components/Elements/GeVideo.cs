/*
 * Shows one video clip inside a UI node and drives its player from the element's config. Render
 * builds the node and player on its first call, reapplies layout on each call, and loads a clip
 * only when the URL has changed; the load callback swaps the clip in and may start it. The Medium
 * overrides are the low-level steps that act on the player, while _isPlaying holds whether the
 * element is meant to be playing. OnDestroyed releases player, clip and node, so late callbacks
 * must check that the player still exists.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Models.Db;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Video;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// "video": a clip from the game archive shown by a raw image of the shared "VideoTexture". It plays
/// its record's repeat count (endless by default) and ends its decoder with the element.
/// </summary>
public sealed class GeVideo : GeMediaObject
{
    public const string Kind = ElementType.Video;

    public UiRawImage? rawImage;
    public VideoPlayer? video;
    /// <summary>
    /// The URL last requested, which may still be loading; null until the first Render.
    /// </summary>
    private string? _clipUrl;

    public GeVideo(GeScene scene, Element config)
        : base(scene, config)
    {
        geType = Kind;
        Init();
    }

    public override bool CheckCanPlay() => video is { CanPlay: true } && !_scene.isDestroyed;

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        if (_container == null)
        {
            var node = new UiNode(GetFormattedId());
            node.AddComponent<UiGroup>();
            rawImage = node.AddComponent<UiRawImage>();
            rawImage.Texture = VideoTexture.Shared;
            video = new VideoPlayer(MainLoop.Current) { TargetTexture = rawImage.Texture, PlayOnAwake = false };
            video.LoopPointReached += _ => DefaultOnComplete();
            _container = node;
            _rectTransform = node;
        }
        var container = _container;
        var group = container.GetOrAddComponent<UiGroup>();
        // Without a click event the video lets pointer hits through to whatever lies beneath it.
        group.BlocksRaycasts = hasClickEvent;
        group.Alpha = elementConfig.alpha;
        SetAngle(elementConfig.angle);
        container.Pivot = GetPivotFromAnchorConfig();
        container.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        container.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        container.SetActive(elementConfig.visible);
        // The same clip again (a re-render) keeps playing; another URL brings another clip.
        if (_clipUrl != null && _clipUrl == elementConfig.url)
        {
            // With no clip yet, PostRender is left to the load callback.
            if (video?.Clip != null)
                PostRender();
            return;
        }
        // Set before the load starts, so a re-render during loading does not request the same clip
        // twice.
        _clipUrl = elementConfig.url;
        Request.Request.LoadVideoCallback(elementConfig.url, clip =>
        {
            // The element may be gone by the time the clip arrives; no player will own it then, so
            // it is disposed here.
            if (video == null || _lifecycle is "beforeDestroy" or "destroyed")
            {
                clip?.Dispose();
                return;
            }
            var previous = video.Clip;
            // Must be read before Stop, which ends playback; it decides below whether the new clip
            // carries on.
            var wasPlaying = video.IsPlaying;
            video.Stop();
            video.Clip = clip;
            // The old clip is released only after the player has stopped and switched to the new
            // one.
            previous?.Dispose();
            if (_lifecycle == "beforeMount" && elementConfig.autoplay && !_isPlaying)
                Play();
            else if (wasPlaying && _isPlaying && CheckCanPlay())
                video.Play();
            PostRender();
        });
    }

    /// <summary>The system video volume times the element's own (0.4 unless set), within 0..1.</summary>
    public float GetCalcVolume()
    {
        // For example, a system volume of 0.5 and an element volume of 0.4 give 0.2.
        var system = Float.FromString(JsonText.Of(Db.Get("sys.env.video.1", false)));
        return Math.Clamp(system * elementConfig.volume, 0, 1);
    }

    protected override void StartMedium()
    {
        video?.Stop();
        After(elementConfig.delay, () =>
        {
            // Checked again because the element may have been stopped or destroyed during the
            // delay.
            if (!CheckCanPlay() || !_isPlaying)
                return;
            video!.SetDirectAudioVolume(0, GetCalcVolume());
            video.Play();
        });
    }

    /// <summary>
    /// Starts over at once, without the configured delay and with the volume already set; the
    /// player must exist.
    /// </summary>
    protected override void RestartMedium()
    {
        video!.Stop();
        video.Play();
    }

    protected override void PauseMedium() => video?.Pause();

    protected override void ResumeMedium() => video?.Play();

    protected override void StopMedium() => video?.Stop();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        var node = _container;
        _container = null;
        _rectTransform = null;
        if (video != null)
        {
            // The clip is fetched while the player is still usable, then disposed separately after
            // it.
            var clip = video.Clip;
            video.Dispose();
            clip?.Dispose();
            video = null;
        }
        if (node != null)
        {
            // Tweens on the node and its group are ended first, so none goes on animating a
            // destroyed object.
            Tweening.Kill(node);
            if (node.GetComponent<UiGroup>() is { } group)
                Tweening.Kill(group);
            node.Destroy();
        }
    }
}
