/*
 * Register adds the statistics, which feed their arguments into a fresh Tally on each call and
 * read one figure from it, and the blank and conditional counts, which flatten arguments with
 * Values instead. SUMIF and COUNTIF turn their second argument into a Criterion once per call and
 * test each value against it. No state is kept between calls.
 */
namespace Render.Formulan.Functions;

/// <summary>
/// Statistics, blank counting and the conditional SUMIF and COUNTIF. A range argument (an
/// enumerable outside object) contributes each of its values; any other argument is one value, so
/// SUMIF and COUNTIF treat a plain value as a range of one.
/// </summary>
internal static class StatisticalFunctions
{
    public static void Register(Formulan engine)
    {
        Statistic(engine, "AVERAGE", true, t => t.Average);
        Statistic(engine, "COUNT", true, t => t.Count);
        Statistic(engine, "MAX", true, t => t.Max);
        Statistic(engine, "MIN", true, t => t.Min);
        Statistic(engine, "RANGE", true, t => t.Range);
        // The spread of 2 and 4 has squared deviations of 2 in total, so the sample variance is 2
        // / 1 = 2 and the population variance 2 / 2 = 1.
        Statistic(engine, "STDEV", true, t => Math.Sqrt(t.Variance));
        Statistic(engine, "STDEVP", true, t => Math.Sqrt(t.PopulationVariance));
        Statistic(engine, "VAR", true, t => t.Variance);
        Statistic(engine, "VARP", true, t => t.PopulationVariance);
        // The median needs the sorted values themselves, not running totals, so this call asks the
        // Tally to keep them.
        engine.RegisterFunction("MEDIAN", 1, -1, p => Tally.Of(p, numbersOnly: true, keepValues: true).Median());

        // Passing false makes texts and nothing count as 0: AVERAGEA(4, "x") is 2, where AVERAGE
        // skips the text and gives 4.
        Statistic(engine, "AVERAGEA", false, t => t.Average);
        Statistic(engine, "COUNTA", false, t => t.Count);
        Statistic(engine, "MAXA", false, t => t.Max);
        Statistic(engine, "MINA", false, t => t.Min);
        Statistic(engine, "STDEVA", false, t => Math.Sqrt(t.Variance));
        Statistic(engine, "STDEVPA", false, t => Math.Sqrt(t.PopulationVariance));
        Statistic(engine, "VARA", false, t => t.Variance);
        Statistic(engine, "VARPA", false, t => t.PopulationVariance);

        engine.RegisterFunction("COUNTBLANK", 1, -1, CountBlank);
        // The lambda captures the engine rather than its culture, so a culture set after
        // registration still applies to the criterion.
        engine.RegisterFunction("SUMIF", 2, 3, p => SumIf(engine, p));
        engine.RegisterFunction("COUNTIF", 2, p => CountIf(engine, p));
    }

    private static void Statistic(Formulan engine, string name, bool numbersOnly, Func<Tally, double> result) =>
        engine.RegisterFunction(name, 1, -1, p => result(Tally.Of(p, numbersOnly)));

    /// <summary>
    /// Copies the values in enumeration order, which SumIf relies on to pair two ranges by index. A
    /// plain argument gives exactly one entry, even when it evaluates to null.
    /// </summary>
    private static List<object?> Values(Expression parm)
    {
        var values = new List<object?>();
        if (parm is XObjectExpression { IsRange: true } range)
        {
            foreach (object? item in range)
            {
                values.Add(item);
            }
        }
        else
        {
            values.Add(parm.Evaluate());
        }

        return values;
    }

    private static object CountBlank(IReadOnlyList<Expression> parms)
    {
        double count = 0;
        foreach (Expression parm in parms)
        {
            foreach (object? value in Values(parm))
            {
                if (value is null || (value is string text && text.Length == 0))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Sums the numeric values of the sum range (the tested range by default) where the tested value meets the criterion.</summary>
    private static object SumIf(Formulan engine, IReadOnlyList<Expression> parms)
    {
        List<object?> tested = Values(parms[0]);
        Criterion criterion = Criterion.Parse(parms[1].Evaluate(), engine.CultureInfo);
        List<object?> summed = parms.Count > 2 ? Values(parms[2]) : tested;
        double sum = 0;
        // Values are paired by position and the longer list's tail is ignored: testing 1, 5, 9
        // against ">4" with 10, 20 to sum gives 20, as 9 has no partner.
        for (int i = 0; i < tested.Count && i < summed.Count; i++)
        {
            if (criterion.Matches(tested[i]) && Coercion.TryGetNumber(summed[i], out double number))
            {
                sum += number;
            }
        }

        return sum;
    }

    private static object CountIf(Formulan engine, IReadOnlyList<Expression> parms)
    {
        Criterion criterion = Criterion.Parse(parms[1].Evaluate(), engine.CultureInfo);
        double count = 0;
        foreach (object? value in Values(parms[0]))
        {
            if (criterion.Matches(value))
            {
                count++;
            }
        }

        return count;
    }
}
