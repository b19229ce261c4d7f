using System.Collections;

namespace Render.Formulan;

/// <summary>
/// An outside object supplied by <see cref="Formulan.GetExternalObject"/>. It evaluates to its own
/// value when it offers one (<see cref="IValueObject"/>), else to itself; an enumerable object is a
/// range for SUMIF, COUNTIF and the statistics.
/// </summary>
public sealed class XObjectExpression : Expression, IEnumerable
{
    internal XObjectExpression(string name, object value)
        : base(new Token(TKID.ATOM, TKTYPE.IDENTIFIER, name), 1)
    {
        Value = value;
    }

    public object Value { get; }

    internal bool IsRange => Value is IEnumerable and not string;

    public override object? Evaluate()
    {
        if (Value is not IValueObject valueObject)
        {
            return Value;
        }

        try
        {
            return valueObject.GetValue();
        }
        catch (Exception ex) when (ex is not FormulanException)
        {
            throw new FormulanException($"{Token.Value}: {ex.Message}", ex);
        }
    }

    public IEnumerator GetEnumerator() =>
        IsRange ? ((IEnumerable)Value).GetEnumerator() : new object?[] { Evaluate() }.GetEnumerator();

    public override string ToString() => Token.Value as string ?? string.Empty;
}
