/*
 * Register fills an engine's table with numeric functions that read their arguments through
 * EvaluateNumber or the whole-number readers in Arguments. One-argument functions go through
 * Unary, which adapts a plain double function to the engine's delegate, while the rest are lambdas
 * or private methods. Registering a name that is already in the table throws, so Register can run
 * only once per engine unless the entries are removed first.
 */
namespace Render.Formulan.Functions;

/// <summary>Arithmetic and trigonometry; angles are in radians.</summary>
internal static class MathFunctions
{
    public static void Register(Formulan engine)
    {
        Unary(engine, "ABS", Math.Abs);
        Unary(engine, "ACOS", Math.Acos);
        Unary(engine, "ASIN", Math.Asin);
        Unary(engine, "ATAN", Math.Atan);
        Unary(engine, "COS", Math.Cos);
        Unary(engine, "COSH", Math.Cosh);
        Unary(engine, "EXP", Math.Exp);
        Unary(engine, "LN", Math.Log);
        Unary(engine, "LOG10", Math.Log10);
        Unary(engine, "SIN", Math.Sin);
        Unary(engine, "SINH", Math.Sinh);
        Unary(engine, "SQRT", Math.Sqrt);
        Unary(engine, "TAN", Math.Tan);
        Unary(engine, "TANH", Math.Tanh);
        Unary(engine, "CEILING", Math.Ceiling);
        Unary(engine, "FLOOR", Math.Floor);
        // Drops the fraction toward zero, so -2.5 gives -2, where FLOOR gives -3.
        Unary(engine, "INT", Math.Truncate);
        Unary(engine, "TRUNC", Math.Truncate);
        // Math.Sign throws on NaN, so NaN is passed through before the call.
        Unary(engine, "SIGN", x => double.IsNaN(x) ? double.NaN : Math.Sign(x));

        // The formula takes x first and y second, the reverse of Math.Atan2, hence the swapped
        // indexes: ATAN2(0, 1) is half of pi.
        engine.RegisterFunction("ATAN2", 2, p => Math.Atan2(p[1].EvaluateNumber(), p[0].EvaluateNumber()));
        // The second argument is the base, so LOG(8, 2) is 3; without it the base is 10.
        engine.RegisterFunction("LOG", 1, 2, p => p.Count == 2 ? Math.Log(p[0].EvaluateNumber(), p[1].EvaluateNumber()) : Math.Log10(p[0].EvaluateNumber()));
        engine.RegisterFunction("PI", 0, _ => Math.PI);
        engine.RegisterFunction("POWER", 2, p => Math.Pow(p[0].EvaluateNumber(), p[1].EvaluateNumber()));
        engine.RegisterFunction("RAND", 0, _ => Random.Shared.NextDouble());
        engine.RegisterFunction("RANDBETWEEN", 2, RandBetween);
        engine.RegisterFunction("ROUND", 1, -1, Round);
        engine.RegisterFunction("SUM", 1, -1, Sum);
        engine.RegisterFunction("WEIGHTED", 2, p => p[0].EvaluateNumber() * p[1].EvaluateNumber());
    }

    private static void Unary(Formulan engine, string name, Func<double, double> function) =>
        engine.RegisterFunction(name, 1, p => function(p[0].EvaluateNumber()));

    /// <summary>Half-way values go to the even neighbour: ROUND(2.5) is 2.</summary>
    private static object Round(IReadOnlyList<Expression> parms)
    {
        double value = parms[0].EvaluateNumber();
        int decimals = Arguments.OptionalInteger(parms, 1, 0, "ROUND");
        // Math.Round accepts only 0 to 15 digits, so checking first gives the author a message in
        // formula terms.
        if (decimals is < 0 or > 15)
        {
            throw new FormulanException("ROUND: the number of decimals must be from 0 to 15.");
        }

        return Math.Round(value, decimals, MidpointRounding.ToEven);
    }

    /// <summary>A whole number from the first to the second argument, both included.</summary>
    private static object RandBetween(IReadOnlyList<Expression> parms)
    {
        int low = Arguments.Integer(parms[0], "RANDBETWEEN");
        int high = Arguments.Integer(parms[1], "RANDBETWEEN");
        if (low > high)
        {
            throw new FormulanException("RANDBETWEEN: the lower bound is above the upper bound.");
        }

        // NextInt64 excludes its upper bound, hence the + 1: bounds 1 and 6 draw from 1 up to but
        // not including 7. Widening to long first keeps the addition from overflowing when high is
        // int.MaxValue.
        return (double)Random.Shared.NextInt64(low, (long)high + 1);
    }

    /// <summary>Every argument counts as a number; a range adds its numeric values.</summary>
    private static object Sum(IReadOnlyList<Expression> parms)
    {
        double sum = 0;
        for (int i = 0; i < parms.Count; i++)
        {
            Expression parm = parms[i];
            if (parm is XObjectExpression { IsRange: true } range)
            {
                foreach (object? item in range)
                {
                    // Items of a range that are not numeric are skipped, whereas a single argument
                    // has to go through EvaluateNumber.
                    if (Coercion.TryGetNumber(item, out double number))
                    {
                        sum += number;
                    }
                }
            }
            else
            {
                sum += parm.EvaluateNumber();
            }
        }

        return sum;
    }
}
