namespace Render.Formulan;

/// <summary>
/// Parsed trees by exact formula text, held weakly so a tree nobody uses may be collected. Dead
/// entries are swept only now and then: after more than 100 misses while the cache holds more
/// than 100 entries.
/// </summary>
internal sealed class ExpressionCache(Formulan engine)
{
    private const int SweepThreshold = 100;

    private readonly Dictionary<string, WeakReference<Expression>> _entries = new(StringComparer.Ordinal);
    private int _missesSinceSweep;

    internal int Count => _entries.Count;

    public Expression Get(string text)
    {
        if (_entries.TryGetValue(text, out WeakReference<Expression>? reference) && reference.TryGetTarget(out Expression? cached))
        {
            return cached;
        }

        if (_entries.Count > SweepThreshold && _missesSinceSweep++ > SweepThreshold)
        {
            RemoveDeadEntries();
            _missesSinceSweep = 0;
        }

        Expression expression = engine.Parse(text);
        _entries[text] = new WeakReference<Expression>(expression);
        return expression;
    }

    private void RemoveDeadEntries()
    {
        foreach (KeyValuePair<string, WeakReference<Expression>> entry in _entries)
        {
            if (!entry.Value.TryGetTarget(out _))
            {
                _entries.Remove(entry.Key);
            }
        }
    }
}
