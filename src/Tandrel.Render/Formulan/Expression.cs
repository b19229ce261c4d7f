using System.Globalization;

namespace Render.Formulan;

/// <summary>
/// A node of a parsed formula. The base kind holds a literal token; the derived kinds are operators,
/// function calls, variables, bindings and outside objects. Every evaluation either returns a value
/// (null, double, string, bool, <see cref="DateTime"/> or an outside object) or throws
/// <see cref="FormulanException"/>.
/// </summary>
public class Expression : IComparable<Expression>
{
    internal Expression(Token token)
        : this(token, 1)
    {
    }

    private protected Expression(Token token, int depth)
    {
        Token = token;
        Depth = depth;
    }

    public Token Token { get; }

    /// <summary>Levels of the tree below and including this node; the parser bounds it.</summary>
    internal int Depth { get; }

    internal bool IsLiteral => Token.Type == TKTYPE.LITERAL;

    internal static Expression Literal(object? value) => new(new Token(TKID.ATOM, TKTYPE.LITERAL, value));

    public virtual object? Evaluate() =>
        Token.Type == TKTYPE.LITERAL ? Token.Value : throw new FormulanException(FormulanMessages.BadExpression);

    /// <summary>The value as a number; operators override it so arithmetic does not box.</summary>
    public virtual double EvaluateNumber() => Token.Value is double number ? number : Coercion.ToNumber(Evaluate());

    public virtual bool EvaluateBoolean() => Coercion.ToBoolean(Evaluate());

    public string EvaluateText() => Coercion.ToText(Evaluate());

    internal string EvaluateText(CultureInfo culture) => Coercion.ToText(Evaluate(), culture);

    public DateTime EvaluateDate() => Coercion.ToDate(Evaluate());

    /// <summary>Folds constant parts of the tree into literals; returns the node that replaces this one.</summary>
    public virtual Expression Optimize() => this;

    /// <summary>Orders the values of two expressions (invariant culture); see <see cref="Coercion.Compare"/>.</summary>
    public int CompareTo(Expression? other) => CompareTo(other, CultureInfo.InvariantCulture);

    internal int CompareTo(Expression? other, CultureInfo culture) =>
        Coercion.Compare(Evaluate(), other?.Evaluate(), culture);

    public override string ToString() => Token.Value is string text ? $"\"{text}\"" : Coercion.ToText(Token.Value);
}
