namespace Tandrel.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks on one time line: appended one after another, joined to run with
/// the previous one, or inserted at a time. A nested tween starts (captures its start value) when the
/// sequence first reaches it; callbacks run when the play head passes them, in either direction.
/// Build a sequence before it starts; it cannot change afterwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _length;
    private float _lastStart;

    public override float Duration => _length;

    public int ItemCount => _items.Count;

    /// <summary>The tweens placed in the sequence (not its callbacks), in the order they were added.</summary>
    internal IEnumerable<Tween> NestedTweens
    {
        get
        {
            foreach (var item in _items)
            {
                if (item.Tween != null)
                    yield return item.Tween;
            }
        }
    }

    public Sequence Append(Tween tween) => Insert(_length, tween);

    /// <summary>Runs the tween together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        _length += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        EnsureOpen();
        seconds = Math.Max(0, seconds);
        for (var i = 0; i < _items.Count; i++)
            _items[i] = _items[i] with { Start = _items[i].Start + seconds };
        _length += seconds;
        _lastStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_length, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        EnsureOpen();
        _items.Add(new Item(Math.Max(0, atSeconds), null, callback));
        _length = Math.Max(_length, atSeconds);
        return this;
    }

    /// <summary>Places the tween at a time; its own delay counts from there.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        EnsureOpen();
        if (tween.Parent != null || tween.HasStarted || ReferenceEquals(tween, this))
            throw new InvalidOperationException("Only a tween that has not started and is in no sequence can be added.");
        tween.Manager?.Remove(tween);
        tween.Manager = null;
        tween.Parent = this;
        // Nested tweens cannot loop endlessly: the sequence would never reach its end.
        if (tween.Loops < 0)
            tween.Loops = 1;
        var start = Math.Max(0, atSeconds) + tween.Delay;
        tween.DelayComplete = true;
        _items.Add(new Item(start, tween, null));
        _lastStart = start;
        _length = Math.Max(_length, AtLeast(start + tween.FullDuration));
        return this;
    }

    /// <summary>The nearest float not below the time, so the sequence always reaches a nested tween's end.</summary>
    private static float AtLeast(double seconds)
    {
        var rounded = (float)seconds;
        return rounded < seconds ? MathF.BitIncrement(rounded) : rounded;
    }

    private void EnsureOpen()
    {
        if (HasStarted)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    internal override void ApplyCycle(double from, double to, bool includeStart, bool callbacks)
    {
        if (to >= from)
        {
            for (var i = 0; i < _items.Count && IsActive; i++)
                ApplyItem(_items[i], from, to, includeStart, callbacks, true);
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0 && IsActive; i--)
                ApplyItem(_items[i], from, to, includeStart, callbacks, false);
        }
    }

    private static void ApplyItem(Item item, double from, double to, bool includeStart, bool callbacks, bool forward)
    {
        var start = (double)item.Start;
        if (item.Callback != null)
        {
            var passes = forward
                ? (start > from || (includeStart && start >= from)) && start <= to
                : (start < from || (includeStart && start <= from)) && start >= to;
            if (passes && callbacks)
                Invoke(item.Callback);
            return;
        }
        var tween = item.Tween!;
        if (!tween.IsActive)
            return;
        var end = start + tween.FullDuration;
        if (forward)
        {
            if (to < start || (from > end && tween.HasStarted))
                return;
        }
        else
        {
            if (from < start || to > end || !tween.HasStarted)
                return;
        }
        tween.GotoPosition(Math.Clamp(to - start, 0, tween.FullDuration), callbacks);
    }

    internal override void RewindCycle()
    {
        // Later items first, so that where two tweens touch one value the earlier one's start wins.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween is { IsActive: true, HasStarted: true })
            {
                tween.GotoPosition(0, false);
                tween.RewindCycle();
                tween.ResetLoopsForSequence();
            }
        }
    }

    private readonly record struct Item(float Start, Tween? Tween, Action? Callback);
}
