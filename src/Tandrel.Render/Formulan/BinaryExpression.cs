/*
 * Evaluates one operator over two child nodes, which the parser builds from left to right. The
 * token type splits the work: comparison tokens order the children's values and yield a truth
 * value, while arithmetic tokens ask each child for a double. The three evaluation methods lead
 * into each other, so a comparison used as a number gives 1 or 0, and a sum used as a condition is
 * true unless it is 0. Optimize may replace the children, so it changes the tree in place.
 */
using System.Globalization;

namespace Render.Formulan;

/// <summary>
/// An operator with two operands. Comparisons give a truth value through
/// <see cref="Coercion.Compare"/>; arithmetic works on 64-bit floats.
/// </summary>
public sealed class BinaryExpression : Expression
{
    private readonly CultureInfo _culture;
    /// <summary>
    /// Not readonly because Optimize swaps in folded children. Depth is not recomputed then and
    /// stays at the value set in the constructor.
    /// </summary>
    private Expression _left;
    private Expression _right;

    internal BinaryExpression(Token op, Expression left, Expression right, CultureInfo culture)
        : base(op, Math.Max(left.Depth, right.Depth) + 1)
    {
        _left = left;
        _right = right;
        _culture = culture;
    }

    public Expression Left => _left;

    public Expression Right => _right;

    public override object? Evaluate() =>
        Token.Type == TKTYPE.COMPARE ? Coercion.Box(EvaluateComparison()) : EvaluateNumber();

    public override bool EvaluateBoolean() =>
        Token.Type == TKTYPE.COMPARE ? EvaluateComparison() : EvaluateNumber() != 0;

    public override double EvaluateNumber()
    {
        switch (Token.ID)
        {
            case TKID.ADD:
                return _left.EvaluateNumber() + _right.EvaluateNumber();
            case TKID.SUB:
                return _left.EvaluateNumber() - _right.EvaluateNumber();
            case TKID.MUL:
                return _left.EvaluateNumber() * _right.EvaluateNumber();
            // Float division does not throw on a zero divisor: 1/0 gives infinity and 0/0 gives
            // NaN.
            case TKID.DIV:
                return _left.EvaluateNumber() / _right.EvaluateNumber();
            case TKID.DIVINT:
                // Truncated as a float: a cast to a 32-bit integer would turn a zero divisor or a
                // large quotient into a meaningless saturated number.
                return Math.Truncate(_left.EvaluateNumber() / _right.EvaluateNumber());
            case TKID.POWER:
                return Power(_left.EvaluateNumber(), _right.EvaluateNumber());
            default:
                return EvaluateComparison() ? 1 : 0;
        }
    }

    private static double Power(double x, double exponent) => exponent switch
    {
        0 => 1,
        0.5 => Math.Sqrt(x),
        1 => x,
        2 => x * x,
        3 => x * x * x,
        4 => x * x * x * x,
        _ => Math.Pow(x, exponent),
    };

    private bool EvaluateComparison()
    {
        // The left value decides the kind of comparison. Texts are converted with _culture here,
        // whereas arithmetic reads them with the invariant culture.
        int order = _left.CompareTo(_right, _culture);
        return Token.ID switch
        {
            TKID.GT => order > 0,
            TKID.LT => order < 0,
            TKID.GE => order >= 0,
            TKID.LE => order <= 0,
            TKID.EQ => order == 0,
            TKID.NE => order != 0,
            _ => throw new FormulanException(FormulanMessages.BadExpression),
        };
    }

    public override Expression Optimize()
    {
        // Children fold first so that constants collapse upwards: (1+2)*3 becomes 3*3, then 9.
        // Folding evaluates, so a constant operand that cannot be converted throws here already.
        _left = _left.Optimize();
        _right = _right.Optimize();
        return _left.IsLiteral && _right.IsLiteral ? Literal(Evaluate()) : this;
    }

    public override string ToString() => $"({_left} {Symbol} {_right})";

    private string Symbol => Token.ID switch
    {
        TKID.GT => ">",
        TKID.LT => "<",
        TKID.GE => ">=",
        TKID.LE => "<=",
        TKID.EQ => "=",
        TKID.NE => "<>",
        TKID.ADD => "+",
        TKID.SUB => "-",
        TKID.MUL => "*",
        TKID.DIV => "/",
        TKID.DIVINT => "\\",
        _ => "^",
    };
}
