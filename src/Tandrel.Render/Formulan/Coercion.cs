using System.Globalization;

namespace Render.Formulan;

/// <summary>
/// Conversions between formula values: nothing (null), numbers (double), truth values, texts and
/// dates. Every failure is a <see cref="FormulanException"/>, never a platform conversion error.
/// </summary>
public static class Coercion
{
    private const NumberStyles NumberTextStyles = NumberStyles.Float | NumberStyles.AllowThousands;

    private static readonly DateTime SerialDayZero = new(1899, 12, 30);

    internal static readonly object True = true;
    internal static readonly object False = false;

    internal static object Box(bool value) => value ? True : False;

    /// <summary>Nothing is 0, a truth value 1 or 0, a date its serial day number; texts are read with the invariant culture.</summary>
    public static double ToNumber(object? value) => ToNumber(value, CultureInfo.InvariantCulture);

    internal static double ToNumber(object? value, IFormatProvider provider)
    {
        switch (value)
        {
            case double number:
                return number;
            case null:
                return 0;
            case bool flag:
                return flag ? 1 : 0;
            case string text:
                if (double.TryParse(text, NumberTextStyles, provider, out double parsed))
                {
                    return parsed;
                }

                throw new FormulanException($"Cannot convert \"{text}\" to a number.");
            case DateTime date:
                return ToSerialDay(date);
            case IConvertible convertible:
                try
                {
                    return convertible.ToDouble(provider);
                }
                catch (Exception ex) when (ex is not FormulanException)
                {
                    throw new FormulanException($"Cannot convert {Describe(value)} to a number.", ex);
                }

            default:
                throw new FormulanException($"Cannot convert {Describe(value)} to a number.");
        }
    }

    /// <summary>Nothing is false, a number is true unless 0; anything else is converted to a number first.</summary>
    public static bool ToBoolean(object? value) => value switch
    {
        bool flag => flag,
        null => false,
        double number => number != 0,
        _ => ToNumber(value) != 0,
    };

    /// <summary>Nothing is the empty text, anything else its text form in the given culture.</summary>
    public static string ToText(object? value, IFormatProvider? provider = null)
    {
        provider ??= CultureInfo.InvariantCulture;
        try
        {
            return value switch
            {
                string text => text,
                null => string.Empty,
                double number => number.ToString(provider),
                bool flag => flag ? bool.TrueString : bool.FalseString,
                IFormattable formattable => formattable.ToString(null, provider),
                _ => value.ToString() ?? string.Empty,
            };
        }
        catch (Exception ex) when (ex is not FormulanException)
        {
            throw new FormulanException($"Cannot convert {Describe(value)} to a text.", ex);
        }
    }

    /// <summary>A date is itself, a number a serial day number; texts are read with the invariant culture.</summary>
    public static DateTime ToDate(object? value) => ToDate(value, CultureInfo.InvariantCulture);

    internal static DateTime ToDate(object? value, IFormatProvider provider)
    {
        switch (value)
        {
            case DateTime date:
                return date;
            case double number:
                return FromSerialDay(number);
            case string text:
                if (DateTime.TryParse(text, provider, DateTimeStyles.None, out DateTime parsed))
                {
                    return parsed;
                }

                throw new FormulanException($"Cannot convert \"{text}\" to a date.");
            case IConvertible convertible:
                try
                {
                    return convertible.ToDateTime(provider);
                }
                catch (Exception ex) when (ex is not FormulanException)
                {
                    throw new FormulanException($"Cannot convert {Describe(value)} to a date.", ex);
                }

            default:
                throw new FormulanException($"Cannot convert {Describe(value)} to a date.");
        }
    }

    /// <summary>
    /// Days since 30 December 1899, the time of day as the fraction, to the millisecond. Unlike the
    /// OLE automation encoding this stays monotonic before that day: 29 December 1899 at 06:00 is
    /// -0.75, not -1.25, so earlier times keep smaller numbers.
    /// </summary>
    public static double ToSerialDay(DateTime date) =>
        (double)((date.Ticks - SerialDayZero.Ticks) / TimeSpan.TicksPerMillisecond) / TimeSpan.MillisecondsPerDay;

    /// <summary>The date of a serial day number (see <see cref="ToSerialDay"/>), rounded to the millisecond.</summary>
    public static DateTime FromSerialDay(double serialDay)
    {
        double milliseconds = Math.Round(serialDay * TimeSpan.MillisecondsPerDay, MidpointRounding.AwayFromZero);
        double lowest = (double)(DateTime.MinValue.Ticks - SerialDayZero.Ticks) / TimeSpan.TicksPerMillisecond;
        double highest = (double)(DateTime.MaxValue.Ticks - SerialDayZero.Ticks) / TimeSpan.TicksPerMillisecond;
        if (!(milliseconds >= lowest && milliseconds <= highest))
        {
            throw new FormulanException($"{serialDay.ToString(CultureInfo.InvariantCulture)} is not a valid serial day number.");
        }

        return new DateTime(SerialDayZero.Ticks + ((long)milliseconds * TimeSpan.TicksPerMillisecond));
    }

    /// <summary>True for the values the statistics count as numbers: doubles and the other numeric primitives.</summary>
    internal static bool TryGetNumber(object? value, out double number)
    {
        switch (value)
        {
            case double d:
                number = d;
                return true;
            case int or long or float or decimal or short or byte or sbyte or ushort or uint or ulong:
                number = ((IConvertible)value).ToDouble(CultureInfo.InvariantCulture);
                return true;
            default:
                number = 0;
                return false;
        }
    }

    /// <summary>
    /// Orders two values: nothing sorts after everything; when the kinds differ, the right value is
    /// converted to the kind of the left one. Texts compare by the culture's collation.
    /// </summary>
    public static int Compare(object? left, object? right, CultureInfo culture)
    {
        if (TryGetNumber(left, out double leftNumber))
        {
            left = leftNumber;
        }

        if (TryGetNumber(right, out double rightNumber))
        {
            right = rightNumber;
        }

        if (left is not IComparable leftComparable)
        {
            return right is IComparable ? 1 : 0;
        }

        if (right is not IComparable)
        {
            return -1;
        }

        switch (left)
        {
            case double number:
                return number.CompareTo(right is double d ? d : ToNumber(right, culture));
            case string text:
                return string.Compare(text, ToText(right, culture), culture, CompareOptions.None);
            case bool flag:
                return flag.CompareTo(right switch
                {
                    bool b => b,
                    // Documents write truth values as "true" and "false" in any case.
                    string text when bool.TryParse(text, out bool parsed) => parsed,
                    _ => ToBoolean(right),
                });
            case DateTime date:
                return date.CompareTo(ToDate(right, culture));
        }

        try
        {
            if (left.GetType() != right.GetType())
            {
                right = Convert.ChangeType(right, left.GetType(), culture);
            }

            return leftComparable.CompareTo(right);
        }
        catch (Exception ex) when (ex is not FormulanException)
        {
            throw new FormulanException($"Cannot compare {Describe(left)} with {Describe(right)}.", ex);
        }
    }

    internal static string Describe(object? value) => value switch
    {
        null => "nothing",
        string text => $"\"{text}\"",
        _ => $"a value of type {value.GetType().Name}",
    };
}
