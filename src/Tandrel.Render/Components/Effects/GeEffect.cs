using System.Globalization;
using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;

namespace Render.Components.Effects;

/// <summary>
/// Base of every effect kind: the settings read from the record, the completion event, and the start
/// pattern shared by the timed kinds (an optional start delay, then a looping sequence of the kind's
/// tween and the pause between loops). Effects are pooled, so a record read later replaces every
/// setting of the one before.
/// </summary>
public class GeEffect : IEffect
{
    public Effect config;
    public float duration;
    public float delay;
    public float repeatDelay;
    public int loops;
    public int repeat;
    public bool yoyo;
    public float fromAlpha;
    public float toAlpha;
    public float intensity;
    public int x;
    public int y;
    public float angle;
    public float scaleX;
    public float scaleY;

    // Each start counts as one run; callbacks of an earlier run (its tweens killed late, after the
    // effect went back to its pool and out again) must not complete the current one.
    private int _run;
    private bool _completedRun;

    public event Action? OnEffectCompleted;

    /// <summary>
    /// Whether a newer tween took over the value this run animates before the run ended: the run
    /// then ended without reaching its end state, which is the newer one's to set.
    /// </summary>
    public bool WasReplaced { get; private set; }

    public virtual string GetGeType() => "GeEffect";

    public virtual void Prepare(GeGameObject element)
    {
    }

    public virtual Tween? Start(GeGameObject element, Action<Tween> cb) => null;

    public virtual void SetConfig(Effect config)
    {
        this.config = config;
        var tween = config.tweenConfig;
        var props = tween.props;
        duration = Decimal(tween.duration) / 1000f;
        delay = Decimal(tween.delay) / 1000f;
        repeatDelay = Decimal(tween.repeatDelay) / 1000f;
        intensity = Decimal(config.intensity) * 2000f;
        repeat = Integer(tween.repeat);
        yoyo = TruthValue.Read(tween.yoyo, whenAbsent: false);
        toAlpha = Decimal(props.alpha);
        fromAlpha = Decimal(config.fromAlpha);
        x = Offset(props.x);
        y = Offset(props.y);
        angle = -Decimal(props.angle);
        scaleX = Decimal(props.scaleX);
        scaleY = Decimal(props.scaleY);
        loops = LoopsFor(repeat, yoyo);
    }

    /// <summary>
    /// Runs of the sequence for a repeat count: the first play and <paramref name="repeat"/> more; with
    /// yoyo each play is a run there and one back; a negative repeat loops endlessly (-1).
    /// </summary>
    public static int LoopsFor(int repeat, bool yoyo)
    {
        if (repeat < 0)
            return -1;
        return yoyo ? 2 * (repeat + 1) : repeat + 1;
    }

    public virtual void ClearEvent() => OnEffectCompleted = null;

    private void RaiseCompleted(int run, bool replaced)
    {
        if (run != _run || _completedRun)
            return;
        _completedRun = true;
        WasReplaced = replaced;
        OnEffectCompleted?.Invoke();
    }

    /// <summary>
    /// Begins a new run and returns the end of that run alone: told whether a newer tween took the
    /// run's value over, it raises the completion once.
    /// </summary>
    protected Action<bool> BeginRun()
    {
        var run = ++_run;
        _completedRun = false;
        WasReplaced = false;
        return replaced => RaiseCompleted(run, replaced);
    }

    /// <summary>
    /// The start of the timed kinds: completes at once without the part the kind animates; else the
    /// effect's sequence now, or after the start delay (a sequence of no length that builds it when
    /// it completes, so the effect reads the values the element has when it really begins).
    /// </summary>
    protected Tween? StartTimed(GeGameObject element, Action<Tween> cb)
    {
        var complete = BeginRun();
        var node = element.GetGameObject();
        var part = node == null ? null : PartOf(node);
        if (node == null || part == null)
        {
            complete(false);
            return null;
        }
        if (delay <= 0)
            return BuildSequence(node, part, cb, complete);
        var wait = Tweening.Sequence().SetDelay(delay).SetTarget(part);
        wait.WhenCompleted(() => BuildSequence(node, part, cb, complete));
        // A wait killed before it ends (its element destroyed) ends the effect there.
        wait.WhenKilled(() =>
        {
            if (!wait.IsComplete)
                complete(false);
        });
        return wait;
    }

    private Sequence BuildSequence(UiNode node, object part, Action<Tween> cb, Action<bool> complete)
    {
        var sequence = Tweening.Sequence()
            .SetLoops(loops, yoyo ? LoopType.Yoyo : LoopType.Restart)
            .SetTarget(part);
        var kindTween = KindTween(node, part);
        sequence.Append(kindTween);
        sequence.AppendInterval(repeatDelay);
        OnSequenceStart(sequence, part);
        sequence.WhenCompleted(() => complete(!kindTween.IsActive));
        // Killed with its element: the effect still ends, so nothing waits for it.
        sequence.WhenKilled(() => complete(false));
        cb(sequence);
        return sequence;
    }

    /// <summary>What the kind animates on the element's node (its group, its rectangle), or none when it is missing.</summary>
    protected virtual object? PartOf(UiNode node) => node;

    /// <summary>The kind's tween over <see cref="duration"/>.</summary>
    protected virtual Tween KindTween(UiNode node, object part) => Tweening.Sequence().AppendInterval(duration);

    /// <summary>Adds what the kind does when its sequence starts.</summary>
    protected virtual void OnSequenceStart(Sequence sequence, object part)
    {
    }

    private static float Decimal(string? text) =>
        text != null && float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : 0f;

    private static int Integer(string? text) =>
        text != null && int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>
    /// A move offset in whole pixels. Offsets worked out from percentages carry fractions; they move
    /// by the whole pixels the end state keeps (toward zero), not by nothing.
    /// </summary>
    private static int Offset(string? text)
    {
        if (text == null)
            return 0;
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
            return whole;
        var value = Decimal(text);
        return value is > int.MinValue and < int.MaxValue ? (int)value : 0;
    }
}
