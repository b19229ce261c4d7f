namespace Render.Formulan.Functions;

/// <summary>
/// Running statistics over formula values. The plain functions count only numeric values; the
/// "A" variants count every value, nothing and texts as 0 and truth values as 1 or 0. The spread
/// is kept with Welford's update, which stays exact where sum-of-squares loses every digit to
/// cancellation (values near 1e9 that differ by 1).
/// </summary>
internal sealed class Tally(bool numbersOnly)
{
    private List<double>? _values;
    private double _mean;
    private double _squaredDeviations;

    public int Count { get; private set; }

    public double Sum { get; private set; }

    public double Min { get; private set; }

    public double Max { get; private set; }

    public double Average => Sum / Count;

    public double Range => Max - Min;

    /// <summary>Sample variance; 0 for one value or none.</summary>
    public double Variance => Count > 1 ? _squaredDeviations / (Count - 1) : 0;

    /// <summary>Population variance; 0 for one value or none.</summary>
    public double PopulationVariance => Count > 1 ? _squaredDeviations / Count : 0;

    public static Tally Of(IReadOnlyList<Expression> parms, bool numbersOnly, bool keepValues = false)
    {
        var tally = new Tally(numbersOnly);
        if (keepValues)
        {
            tally._values = [];
        }

        for (int i = 0; i < parms.Count; i++)
        {
            tally.Add(parms[i]);
        }

        return tally;
    }

    public void Add(Expression parm)
    {
        if (parm is XObjectExpression { IsRange: true } range)
        {
            foreach (object? item in range)
            {
                AddValue(item);
            }
        }
        else
        {
            AddValue(parm.Evaluate());
        }
    }

    public void AddValue(object? value)
    {
        double number;
        if (numbersOnly)
        {
            if (!Coercion.TryGetNumber(value, out number))
            {
                return;
            }
        }
        else
        {
            number = value switch
            {
                null or string => 0,
                _ => Coercion.TryGetNumber(value, out double d) ? d : Coercion.ToNumber(value),
            };
        }

        Count++;
        Sum += number;
        if (Count == 1)
        {
            Min = Max = number;
        }
        else
        {
            Min = Math.Min(Min, number);
            Max = Math.Max(Max, number);
        }

        double delta = number - _mean;
        _mean += delta / Count;
        _squaredDeviations += delta * (number - _mean);
        _values?.Add(number);
    }

    /// <summary>The middle value, or the mean of the two middle ones; 0 for none.</summary>
    public double Median()
    {
        if (_values is null or { Count: 0 })
        {
            return 0;
        }

        _values.Sort();
        int middle = _values.Count / 2;
        return _values.Count % 2 == 1 ? _values[middle] : (_values[middle - 1] + _values[middle]) / 2;
    }
}
