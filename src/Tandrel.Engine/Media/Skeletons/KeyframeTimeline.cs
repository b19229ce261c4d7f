namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// Keys of a fixed number of values each, sorted by time, with the curve that leads from each key to
/// the next. Before the first key a timeline leaves the setup pose alone; after the last it holds the
/// last key's values.
/// </summary>
public abstract class KeyframeTimeline : SkeletonTimeline
{
    private readonly List<float> _times = new();
    private readonly List<float> _values = new();
    private readonly List<Curve> _curves = new();

    protected KeyframeTimeline(int valuesPerKey)
    {
        ValuesPerKey = valuesPerKey;
    }

    public int ValuesPerKey { get; }

    public int KeyCount => _times.Count;

    public override float Duration => _times.Count == 0 ? 0 : _times[^1];

    /// <summary>Adds a key after the others; <paramref name="curve"/> leads from it to the next key.</summary>
    public void AddKey(float time, Curve curve, params float[] values)
    {
        if (values.Length != ValuesPerKey)
            throw new ArgumentException($"a key of this timeline has {ValuesPerKey} values, not {values.Length}", nameof(values));
        if (_times.Count > 0 && time < _times[^1])
            throw new InvalidDataException($"keys must come in time order: {time} after {_times[^1]}");
        _times.Add(time);
        _values.AddRange(values);
        _curves.Add(curve);
    }

    /// <summary>The values at a time; false before the first key.</summary>
    protected bool Sample(float time, Span<float> into)
    {
        var count = _times.Count;
        if (count == 0 || time < _times[0])
            return false;
        var next = _times.BinarySearch(time);
        // Past an exact hit the next key starts; otherwise BinarySearch gives the first later key.
        next = next >= 0 ? next + 1 : ~next;
        var key = next - 1;
        if (next >= count)
        {
            Copy(count - 1, into);
            return true;
        }
        var span = _times[next] - _times[key];
        var percent = span <= 0 ? 1 : _curves[key].Apply((time - _times[key]) / span);
        for (var i = 0; i < ValuesPerKey; i++)
        {
            var from = _values[key * ValuesPerKey + i];
            var to = _values[next * ValuesPerKey + i];
            into[i] = from + (to - from) * percent;
        }
        return true;
    }

    private void Copy(int key, Span<float> into)
    {
        for (var i = 0; i < ValuesPerKey; i++)
            into[i] = _values[key * ValuesPerKey + i];
    }
}
