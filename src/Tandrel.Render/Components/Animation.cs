using System.Globalization;
using Newtonsoft.Json.Linq;
using Render.Components.Effects;
using Render.Components.Elements;
using Render.Kinds;
using Render.Models;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components;

/// <summary>
/// The effects of one element: formatted against the element's surroundings (percent offsets, y up,
/// scale targets in pixels), started together, counted until the last one ends, each finished
/// effect's end state written into the element's record so later renders show it, and skipped to
/// the end on demand.
/// </summary>
public sealed class Animation : IElementAnimation
{
    public List<Tween> _sequences = new();
    public List<Tween> _tweens = new();
    public GeGameObject _component;
    public List<IEffect> _effects = new();
    public bool _resetToEnd;
    public bool _kill;
    public List<Effect> _effectConfigList;
    public Dictionary<string, JToken>? variable;
    public int _completeCounter;
    public bool isPlaying;

    private readonly KindRegistry<Func<IEffect>> _kinds;
    private readonly string _poolKey;
    private bool _hasTypewriter;
    private bool _skipping;

    public Animation(GeGameObject component, List<Effect> effects, Dictionary<string, JToken>? variable)
    {
        _component = component;
        _effectConfigList = effects;
        this.variable = variable;
        _kinds = component.GetScene().app.Kinds.Effects;
        // Taken once: an element handed over to the next scene gives its effects back where it got them.
        _poolKey = component.GetScene().GetId() + component.GetId();
        Init();
    }

    /// <summary>Raised when the count of running effects drops to 0, and on a skip.</summary>
    public event AnimationCompleteHandler? OnAnimationComplete;

    public bool IsCompleted => _completeCounter <= 0;

    /// <summary>Whether one of its effects is a typewriter (kept after the effects have ended).</summary>
    public bool HasTypewriter => _hasTypewriter;

    public void Init()
    {
        _completeCounter = 0;
        foreach (var record in _effectConfigList)
        {
            var formatted = FormattedTweenConfig(record, _component, variable);
            var effect = AppendEffect(formatted, _component);
            if (effect != null)
            {
                effect.OnEffectCompleted += () =>
                {
                    // A newer tween took the value over: the end state is that one's to keep.
                    if (effect is not GeEffect { WasReplaced: true })
                        OnEffectCompleted(formatted, _component);
                };
            }
        }
    }

    public void Prepare()
    {
        foreach (var effect in _effects.ToArray())
            effect.Prepare(_component);
    }

    public void PlayAnim()
    {
        isPlaying = true;
        foreach (var effect in _effects.ToArray())
            StartEffect(effect, _component);
    }

    public IEffect? AppendEffect(Effect config, GeGameObject component)
    {
        var effect = EffectFactory.Get(_kinds, _poolKey, config.forString?.ToLowerInvariant());
        if (effect == null)
            return null;
        effect.SetConfig(config);
        _hasTypewriter |= effect.GetGeType().Contains("typewriter", StringComparison.Ordinal);
        _effects.Add(effect);
        return effect;
    }

    public void StartEffect(IEffect effect, GeGameObject component)
    {
        _completeCounter++;
        var key = _poolKey;
        effect.OnEffectCompleted += SetEffectComplete;
        effect.OnEffectCompleted += () =>
        {
            // Back to its pool; this animation no longer speaks for it, so a later skip cannot
            // clear the handlers of the element's next animation that takes it out again.
            _effects.Remove(effect);
            effect.ClearEvent();
            EffectFactory.Recycle(_kinds, key, effect);
        };
        var sequence = effect.Start(component, tween =>
        {
            _tweens.Add(tween);
            if (_resetToEnd)
            {
                tween.Complete();
                effect.ClearEvent();
                if (_kill)
                    tween.Kill();
            }
        });
        if (sequence != null)
            _sequences.Add(sequence);
    }

    public void SetEffectWait() => _completeCounter++;

    public void SetEffectComplete()
    {
        _completeCounter--;
        // A skip reports its end once, when it is through.
        if (_completeCounter <= 0 && !_skipping)
            OnAnimationComplete?.Invoke(this);
    }

    public void SetAllEffectComplete()
    {
        _completeCounter = 0;
        OnAnimationComplete?.Invoke(this);
    }

    /// <summary>
    /// Skips to the end: every running effect jumps to its end state (a pending start delay builds
    /// its effect, which ends at once), effects that start from now on end at once, and the
    /// animation counts as complete. With <paramref name="kill"/> the tweens are dropped too.
    /// Effects of an animation that had not started are dropped without running.
    /// </summary>
    public void CompleteAnim(bool kill)
    {
        _resetToEnd = true;
        _kill = kill;
        _skipping = true;
        try
        {
            // Completing a start delay builds its effect, which the start callback completes at once.
            foreach (var tween in _sequences.ToArray())
                tween.Complete();
            foreach (var tween in _tweens.ToArray())
                tween.Complete();
        }
        finally
        {
            _skipping = false;
        }
        // What is left loops endlessly: it stops without an end state to keep.
        foreach (var effect in _effects.ToArray())
            effect.ClearEvent();
        _effects.Clear();
        if (kill)
        {
            foreach (var tween in _sequences)
                tween.Kill();
            foreach (var tween in _tweens)
                tween.Kill();
            _sequences.Clear();
            _tweens.Clear();
        }
        _completeCounter = 0;
        OnAnimationComplete?.Invoke(this);
    }

    /// <summary>Starts the effects once: an element's job may have started them before the scene does.</summary>
    void IElementAnimation.Play()
    {
        if (!isPlaying)
            PlayAnim();
    }

    void IElementAnimation.Complete() => CompleteAnim(false);

    void IElementAnimation.Kill() => CompleteAnim(true);

    /// <summary>
    /// The record made ready for the effects: x and y as pixel offsets in screen orientation (a
    /// percentage of the parent's width or height; y turned up), scaleX and scaleY as multipliers of
    /// the current scale (a percentage, or a target size in pixels), the angle expanded, a "scale"
    /// percentage on both axes and as zoom, and "toAlpha" as the target opacity. The five target
    /// values are always present afterwards.
    /// </summary>
    public static Effect FormattedTweenConfig(Effect config, GeGameObject? component, Dictionary<string, JToken>? variable)
    {
        var formatted = config;
        var props = config.tweenConfig.props;
        var node = component?.GetGameObject();
        var parent = node?.Parent;

        props.x = Offset(props.x, parent?.Width ?? 0, variable, up: false);
        props.y = Offset(props.y, parent?.Height ?? 0, variable, up: true);
        props.scaleX = Multiplier(props.scaleX, node?.Width ?? 0, node?.LocalScale.X ?? 1, variable);
        props.scaleY = Multiplier(props.scaleY, node?.Height ?? 0, node?.LocalScale.Y ?? 1, variable);
        props.angle = TypeString.Stringlize(props.angle, variable, false, false);

        if (config.scale != null)
        {
            var a = Float.FromString(config.scale);
            a = config.scale.Contains('%', StringComparison.Ordinal) ? a / 100f : 1f;
            var both = Text(a > 0 ? a : 1f);
            props.scaleX = both;
            props.scaleY = both;
            props.zoom = Text(a);
        }
        if (config.toAlpha != null)
            props.alpha = config.toAlpha;

        formatted.tweenConfig.props = props;
        return formatted;
    }

    private static string Offset(string? value, float parentSize, Dictionary<string, JToken>? variable, bool up)
    {
        var text = TypeString.Stringlize(value, variable, false, false);
        var v = Float.FromString(text);
        if (text.Contains('%', StringComparison.Ordinal))
            v = parentSize * v / 100f;
        // Editor y grows downwards, screen y upwards.
        if (up)
            v = -v;
        return Text(v);
    }

    private static string Multiplier(string? value, float size, float scale, Dictionary<string, JToken>? variable)
    {
        var text = TypeString.Stringlize(value, variable, false, false);
        var number = Float.FromString(text);
        if (text.Contains('%', StringComparison.Ordinal))
            return Text(number / 100f);
        // A target size in pixels; an element of no size cannot be scaled to one, so it keeps its scale.
        var current = size * scale;
        return Text(current == 0 ? 1f : number / current);
    }

    private static string Text(float value) => (value == 0 ? 0f : value).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes a finished effect's end state into the element's record (position, opacity, size,
    /// angle) and renders it, unless the effect ran back and forth and so ended where it began.
    /// </summary>
    public void OnEffectCompleted(Effect config, GeGameObject component)
    {
        // An element destroyed meanwhile has no state left to keep.
        if (component._lifecycle is "beforeDestroy" or "destroyed")
            return;
        var current = component.GetConfig();
        var props = config.tweenConfig.props;
        var kind = config.forString ?? "";
        var patch = new Element();
        if (config.toAlpha != null)
        {
            patch.style.opacity = config.toAlpha;
            patch.style.alpha = config.toAlpha;
        }
        else if (props.alpha != null && kind.StartsWith("fade", StringComparison.OrdinalIgnoreCase))
        {
            // A fade whose target sits in its props alone ends there too, rather than jumping back
            // to the record's opacity on the next render.
            patch.style.opacity = props.alpha;
            patch.style.alpha = props.alpha;
        }
        if (props.x != null)
            patch.x = (Number.FromString(props.x) + Number.FromString(current.x)).ToString(CultureInfo.InvariantCulture);
        if (props.y != null)
            patch.y = (Number.FromString(current.y) - Number.FromString(props.y)).ToString(CultureInfo.InvariantCulture);
        var node = component.GetGameObject();
        if (node != null && kind.StartsWith("scale", StringComparison.OrdinalIgnoreCase))
        {
            var width = node.Width;
            var height = node.Height;
            if (component.GetGeType() is ElementType.Component or ElementType.Group or ElementType.Skeleton)
            {
                width *= node.LocalScale.X;
                height *= node.LocalScale.Y;
            }
            patch.style.width = width.ToString(CultureInfo.InvariantCulture);
            patch.style.height = height.ToString(CultureInfo.InvariantCulture);
        }
        if (node != null && kind.StartsWith("rotate", StringComparison.OrdinalIgnoreCase))
            patch.style.angle = (360f - node.NormalizedRotation).ToString(CultureInfo.InvariantCulture);

        if (TruthValue.Read(config.tweenConfig.yoyo, whenAbsent: false))
            return;
        component.PatchConfig(patch);
        if (!component.GetScene().isDestroyed)
            component.Render(null, false, false);
    }

    /// <summary>
    /// The animation of a scene's element: its usable effect records (not dry runs; "animate" ones, and
    /// the effects of the "effects" pack a "pack" record names), prepared; none when none remain.
    /// </summary>
    public static Animation? ForSceneElement(GeScene scene, GeGameObject element, List<Effect>? effects)
    {
        if (effects == null || effects.Count == 0)
            return null;
        var usable = new List<Effect>();
        foreach (var effect in effects)
        {
            if (TruthValue.Read(effect.dryrun, whenAbsent: false))
                continue;
            if (effect.type == EffectType.Animate)
            {
                usable.Add(effect);
            }
            else if (effect.type == EffectType.Pack && PackEffects(scene.app.Root, effect.key) is { Count: > 0 } packed)
            {
                usable.AddRange(packed);
            }
        }
        if (usable.Count == 0)
            return null;
        var animation = new Animation(element, usable, scene.props);
        animation.Prepare();
        return animation;
    }

    /// <summary>The effects of the last "effects" pack with the key, or none.</summary>
    private static List<Effect>? PackEffects(Root root, string? key)
    {
        List<Effect>? found = null;
        if (root.app.packs == null)
            return null;
        foreach (var pack in root.app.packs)
        {
            if (pack.type == "effects" && pack._cid == key)
                found = pack.effects;
        }
        return found;
    }
}
