using System.Globalization;

namespace Render.Formulan.Functions;

/// <summary>Argument readers shared by the built-in functions.</summary>
internal static class Arguments
{
    /// <summary>The argument as a whole number, truncated toward zero; NaN and huge values are errors, not saturated counts.</summary>
    public static int Integer(Expression parm, string function)
    {
        double value = Math.Truncate(parm.EvaluateNumber());
        if (double.IsNaN(value) || value < int.MinValue || value > int.MaxValue)
        {
            throw new FormulanException($"{function}: {value.ToString(CultureInfo.InvariantCulture)} is not a usable whole number.");
        }

        return (int)value;
    }

    public static int OptionalInteger(IReadOnlyList<Expression> parms, int index, int fallback, string function) =>
        parms.Count > index ? Integer(parms[index], function) : fallback;
}
