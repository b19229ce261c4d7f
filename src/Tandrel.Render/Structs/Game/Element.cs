using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One element of a scene or component: a text, picture, button, medium, animation, group, component or
/// dialogue log.
/// </summary>
public struct Element : IDocumentRecord<Element>
{
    /// <summary>The element's identity within its scene; jobs address elements by it.</summary>
    public string? _cid;

    /// <summary>Element type (see ElementType).</summary>
    public string? type;

    public ElementStyle style;
    public List<Effect>? effects;

    /// <summary>Truth value; absent means active.</summary>
    public string? isActive;

    /// <summary>_cid of the group element that contains it.</summary>
    public string? groupId;

    public List<I18nConfig>? t;

    /// <summary>Continuity key across a scene change.</summary>
    public string? handoffKey;

    /// <summary>Template: address of the picture or medium.</summary>
    public string? url;

    // Playback, audio lists and placement are held outside the element as the fades below are: most
    // elements have none of them. Their keys stay in this order when the element is written out.
    private StrongBox<ElementPlayback>? _playback;

    /// <summary>Truth value; absent means true.</summary>
    [JsonProperty]
    public string? autoplay
    {
        readonly get => _playback is { } held ? held.Value.autoplay : null;
        set => HeldApart.Write(ref _playback, value, static (ref ElementPlayback part, string? v) => part.autoplay = v);
    }

    /// <summary>Milliseconds.</summary>
    [JsonProperty]
    public string? delay
    {
        readonly get => _playback is { } held ? held.Value.delay : null;
        set => HeldApart.Write(ref _playback, value, static (ref ElementPlayback part, string? v) => part.delay = v);
    }

    /// <summary>Milliseconds.</summary>
    [JsonProperty]
    public string? repeatDelay
    {
        readonly get => _playback is { } held ? held.Value.repeatDelay : null;
        set => HeldApart.Write(ref _playback, value, static (ref ElementPlayback part, string? v) => part.repeatDelay = v);
    }

    [JsonProperty]
    public string? repeat
    {
        readonly get => _playback is { } held ? held.Value.repeat : null;
        set => HeldApart.Write(ref _playback, value, static (ref ElementPlayback part, string? v) => part.repeat = v);
    }

    /// <summary>Decimal 0 to 1.</summary>
    [JsonProperty]
    public string? volume
    {
        readonly get => _playback is { } held ? held.Value.volume : null;
        set => HeldApart.Write(ref _playback, value, static (ref ElementPlayback part, string? v) => part.volume = v);
    }

    /// <summary>
    /// An audio element's fades, and below the animation settings and sheet: held outside the element as
    /// the log styles are, since most elements have none and each would otherwise widen every element of
    /// a document; every write puts a new holder in place.
    /// </summary>
    [JsonProperty]
    public ElementFade fadeIn
    {
        readonly get => _fadeIn is { } held ? held.Value : default;
        set => _fadeIn = new StrongBox<ElementFade>(value);
    }

    private StrongBox<ElementFade>? _fadeIn;

    /// <inheritdoc cref="fadeIn"/>
    [JsonProperty]
    public ElementFade fadeOut
    {
        readonly get => _fadeOut is { } held ? held.Value : default;
        set => _fadeOut = new StrongBox<ElementFade>(value);
    }

    private StrongBox<ElementFade>? _fadeOut;
    private StrongBox<ElementAudioLists>? _audioLists;

    [JsonProperty]
    public List<string?>? stopTypeList
    {
        readonly get => _audioLists is { } held ? held.Value.stopTypeList : null;
        set => HeldApart.Write(ref _audioLists, value, static (ref ElementAudioLists part, List<string?>? v) => part.stopTypeList = v);
    }

    [JsonProperty]
    public List<string?>? stopList
    {
        readonly get => _audioLists is { } held ? held.Value.stopList : null;
        set => HeldApart.Write(ref _audioLists, value, static (ref ElementAudioLists part, List<string?>? v) => part.stopList = v);
    }

    [JsonProperty]
    public List<string?>? playList
    {
        readonly get => _audioLists is { } held ? held.Value.playList : null;
        set => HeldApart.Write(ref _audioLists, value, static (ref ElementAudioLists part, List<string?>? v) => part.playList = v);
    }

    /// <summary>"title" or "content": the element feeds the dialogue-log entry.</summary>
    public string? forString;

    /// <summary>Template: the text of a text or button element.</summary>
    public string? text;

    // Only component elements have these: held outside the element, as its playback is.
    private StrongBox<ElementComponentArgs>? _componentArgs;

    /// <summary>For a component element: the id of the component to place.</summary>
    [JsonProperty]
    public string? from
    {
        readonly get => _componentArgs is { } held ? held.Value.from : null;
        set => HeldApart.Write(ref _componentArgs, value, static (ref ElementComponentArgs part, string? v) => part.from = v);
    }

    /// <summary>Arguments for a component element's props.</summary>
    [JsonProperty]
    public Dictionary<string, JToken>? paramsObj
    {
        readonly get => _componentArgs is { } held ? held.Value.paramsObj : null;
        set => HeldApart.Write(ref _componentArgs, value, static (ref ElementComponentArgs part, Dictionary<string, JToken>? v) => part.paramsObj = v);
    }

    /// <inheritdoc cref="fadeIn"/>
    [JsonProperty]
    public ElementAnimation animation
    {
        readonly get => _animation is { } held ? held.Value : default;
        set => _animation = new StrongBox<ElementAnimation>(value);
    }

    private StrongBox<ElementAnimation>? _animation;

    /// <inheritdoc cref="fadeIn"/>
    [JsonProperty]
    public Animation config
    {
        readonly get => _config is { } held ? held.Value : default;
        set => _config = new StrongBox<Animation>(value);
    }

    private StrongBox<Animation>? _config;
    // Only skeleton elements have these: held outside the element, as its playback is.
    private StrongBox<ElementSkeletonParts>? _skeletonParts;

    [JsonProperty]
    public List<ElementAnim>? anims
    {
        readonly get => _skeletonParts is { } held ? held.Value.anims : null;
        set => HeldApart.Write(ref _skeletonParts, value, static (ref ElementSkeletonParts part, List<ElementAnim>? v) => part.anims = v);
    }

    [JsonProperty]
    public List<string?>? skins
    {
        readonly get => _skeletonParts is { } held ? held.Value.skins : null;
        set => HeldApart.Write(ref _skeletonParts, value, static (ref ElementSkeletonParts part, List<string?>? v) => part.skins = v);
    }
    /// <summary>
    /// The dialogue log's row styles. Held outside the element because only log elements have them;
    /// every write puts a new holder in place, so copies of an element never see each other's changes.
    /// </summary>
    [JsonProperty]
    public ElementStyle titleStyle
    {
        readonly get => _titleStyle is { } held ? held.Value : default;
        set => _titleStyle = new StrongBox<ElementStyle>(value);
    }

    private StrongBox<ElementStyle>? _titleStyle;

    /// <inheritdoc cref="titleStyle"/>
    [JsonProperty]
    public ElementStyle contentStyle
    {
        readonly get => _contentStyle is { } held ? held.Value : default;
        set => _contentStyle = new StrongBox<ElementStyle>(value);
    }

    private StrongBox<ElementStyle>? _contentStyle;
    // Only dialogue log elements have these: held outside the element, as its playback is.
    private StrongBox<ElementLogOrder>? _logOrder;

    [JsonProperty]
    public string? gameLogFirst
    {
        readonly get => _logOrder is { } held ? held.Value.gameLogFirst : null;
        set => HeldApart.Write(ref _logOrder, value, static (ref ElementLogOrder part, string? v) => part.gameLogFirst = v);
    }

    [JsonProperty]
    public string? gameLogOrder
    {
        readonly get => _logOrder is { } held ? held.Value.gameLogOrder : null;
        set => HeldApart.Write(ref _logOrder, value, static (ref ElementLogOrder part, string? v) => part.gameLogOrder = v);
    }

    /// <summary>Run time: the expanded url, the picture that image kinds load.</summary>
    public string? texture;

    private StrongBox<ElementPlacement>? _placement;

    [JsonProperty]
    public string? x
    {
        readonly get => _placement is { } held ? held.Value.x : null;
        set => HeldApart.Write(ref _placement, value, static (ref ElementPlacement part, string? v) => part.x = v);
    }

    [JsonProperty]
    public string? y
    {
        readonly get => _placement is { } held ? held.Value.y : null;
        set => HeldApart.Write(ref _placement, value, static (ref ElementPlacement part, string? v) => part.y = v);
    }

    [JsonProperty]
    public List<float>? anchor
    {
        readonly get => _placement is { } held ? held.Value.anchor : null;
        set => HeldApart.Write(ref _placement, value, static (ref ElementPlacement part, List<float>? v) => part.anchor = v);
    }

    /// <summary>Run time: the volume applied to an audio element.</summary>
    public float newVolume;

    /// <summary>Run time: an audio element was playing when a save was taken.</summary>
    public bool isPlaying;

    /// <summary>Truth value; absent means true.</summary>
    public string? isWebPosition;

    /// <summary>
    /// A component carried inside the element. Held outside it as the log styles are: few elements carry
    /// one, and every write puts a new holder in place.
    /// </summary>
    [JsonProperty]
    public Component component
    {
        readonly get => _component is { } held ? held.Value : default;
        set => _component = new StrongBox<Component>(value);
    }

    private StrongBox<Component>? _component;

    public static RecordLayout<Element> Layout { get; } = new RecordLayout<Element>("Element")
        .Text("_cid", static (ref r, v) => r._cid = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Record<ElementStyle>("style", static (ref r) => ref r.style)
        .Records<Effect>("effects", static (ref r, v) => r.effects = v)
        .Text("isActive", static (ref r, v) => r.isActive = v)
        .Text("groupId", static (ref r, v) => r.groupId = v)
        .Records<I18nConfig>("t", static (ref r, v) => r.t = v)
        .Text("handoffKey", static (ref r, v) => r.handoffKey = v)
        .Text("url", static (ref r, v) => r.url = v)
        .Text("autoplay", static (ref r, v) => r.autoplay = v)
        .Text("delay", static (ref r, v) => r.delay = v)
        .Text("repeatDelay", static (ref r, v) => r.repeatDelay = v)
        .Text("repeat", static (ref r, v) => r.repeat = v)
        .Text("volume", static (ref r, v) => r.volume = v)
        .Record<ElementFade>("fadeIn", static (ref r, v) => r.fadeIn = v)
        .Record<ElementFade>("fadeOut", static (ref r, v) => r.fadeOut = v)
        .Texts("stopTypeList", static (ref r, v) => r.stopTypeList = v)
        .Texts("stopList", static (ref r, v) => r.stopList = v)
        .Texts("playList", static (ref r, v) => r.playList = v)
        .Text("for", static (ref r, v) => r.forString = v)
        .Text("text", static (ref r, v) => r.text = v)
        .Text("from", static (ref r, v) => r.from = v)
        .JsonMap("params", static (ref r, v) => r.paramsObj = v)
        .Record<ElementAnimation>("animation", static (ref r, v) => r.animation = v)
        .Record<Animation>("config", static (ref r, v) => r.config = v)
        .Records<ElementAnim>("anims", static (ref r, v) => r.anims = v)
        .Texts("skins", static (ref r, v) => r.skins = v)
        .Record<ElementStyle>("titleStyle", static (ref r, v) => r.titleStyle = v)
        .Record<ElementStyle>("contentStyle", static (ref r, v) => r.contentStyle = v)
        .Text("gameLogFirst", static (ref r, v) => r.gameLogFirst = v)
        .Text("gameLogOrder", static (ref r, v) => r.gameLogOrder = v)
        .Text("texture", static (ref r, v) => r.texture = v)
        .Text("x", static (ref r, v) => r.x = v)
        .Text("y", static (ref r, v) => r.y = v)
        .Floats("anchor", static (ref r, v) => r.anchor = v)
        .Float("newVolume", static (ref r, v) => r.newVolume = v)
        .Bool("isPlaying", static (ref r, v) => r.isPlaying = v)
        .Text("isWebPosition", static (ref r, v) => r.isWebPosition = v)
        .Record<Component>("component", static (ref r, v) => r.component = v);

    /// <summary>True when isActive is absent; otherwise its truth value ("true"/"false" in any case, spaces allowed).</summary>
    public readonly bool IsActive() => TruthValue.Read(isActive, whenAbsent: true);

    /// <summary>True when isWebPosition is absent; otherwise its truth value.</summary>
    public readonly bool IsWebPosition() => TruthValue.Read(isWebPosition, whenAbsent: true);

    /// <summary>
    /// Copies the present fields of source onto target. Lists and maps are taken over by reference;
    /// styles, fades and animation settings merge field by field; a sheet descriptor replaces the target's
    /// only when it brings frames. type, newVolume, isPlaying and component are never merged.
    /// </summary>
    public static void Merge(ref Element target, in Element source)
    {
        if (source._cid != null) target._cid = source._cid;
        ElementStyle.Merge(ref target.style, source.style);
        if (source.effects != null) target.effects = source.effects;
        if (source.isActive != null) target.isActive = source.isActive;
        if (source.groupId != null) target.groupId = source.groupId;
        if (source.t != null) target.t = source.t;
        if (source.handoffKey != null) target.handoffKey = source.handoffKey;
        if (source.url != null) target.url = source.url;
        MergeHeld(ref target._playback, source._playback, ElementPlayback.Merge);
        MergeHeld(ref target._fadeIn, source._fadeIn, ElementFade.Merge);
        MergeHeld(ref target._fadeOut, source._fadeOut, ElementFade.Merge);
        MergeHeld(ref target._audioLists, source._audioLists, ElementAudioLists.Merge);
        if (source.forString != null) target.forString = source.forString;
        if (source.text != null) target.text = source.text;
        MergeHeld(ref target._componentArgs, source._componentArgs, ElementComponentArgs.Merge);
        MergeHeld(ref target._animation, source._animation, ElementAnimation.Merge);
        if (source.config.frames != null) target._config = source._config;
        MergeHeld(ref target._skeletonParts, source._skeletonParts, ElementSkeletonParts.Merge);
        MergeHeld(ref target._titleStyle, source._titleStyle, ElementStyle.Merge);
        MergeHeld(ref target._contentStyle, source._contentStyle, ElementStyle.Merge);
        MergeHeld(ref target._logOrder, source._logOrder, ElementLogOrder.Merge);
        if (source.texture != null) target.texture = source.texture;
        MergeHeld(ref target._placement, source._placement, ElementPlacement.Merge);
        if (source.isWebPosition != null) target.isWebPosition = source.isWebPosition;
    }

    private delegate void MergeInto<T>(ref T target, in T source);

    /// <summary>Merges a part held outside the element into a fresh holder, leaving the old one to its other copies.</summary>
    private static void MergeHeld<T>(ref StrongBox<T>? target, StrongBox<T>? source, MergeInto<T> merge)
        where T : struct
    {
        if (source == null)
            return;
        var merged = target is { } held ? held.Value : default;
        merge(ref merged, source.Value);
        target = new StrongBox<T>(merged);
    }
}
