/*
 * Evaluates a signed operand through EvaluateNumber, which Evaluate and EvaluateBoolean both use,
 * so the result is a number or its test against zero.
 */
namespace Render.Formulan;

/// <summary>A sign applied to one atom: the operand as a number, negated for "-".</summary>
public sealed class UnaryExpression : Expression
{
    private Expression _operand;

    internal UnaryExpression(Token sign, Expression operand)
        : base(sign, operand.Depth + 1)
    {
        _operand = operand;
    }

    public Expression Operand => _operand;

    public override object? Evaluate() => EvaluateNumber();

    public override double EvaluateNumber()
    {
        double value = _operand.EvaluateNumber();
        return Token.ID == TKID.SUB ? -value : value;
    }

    public override bool EvaluateBoolean() => EvaluateNumber() != 0;

    public override Expression Optimize()
    {
        // The operand goes first: if it becomes the literal 5, "-" folds to the literal -5;
        // otherwise this node stays.
        _operand = _operand.Optimize();
        return _operand.IsLiteral ? Literal(EvaluateNumber()) : this;
    }

    public override string ToString() => (Token.ID == TKID.SUB ? "-" : "+") + _operand;
}
