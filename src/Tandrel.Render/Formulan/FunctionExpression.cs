namespace Render.Formulan;

/// <summary>A call of a function from the engine's table with its unevaluated arguments.</summary>
public sealed class FunctionExpression : Expression
{
    private readonly string _name;
    private readonly Expression[]? _parms;

    internal FunctionExpression(string name, FunctionDefinition definition, Expression[]? parms)
        : base(new Token(TKID.ATOM, TKTYPE.IDENTIFIER, name), DepthOf(parms))
    {
        _name = name;
        Definition = definition;
        _parms = parms;
    }

    public FunctionDefinition Definition { get; }

    /// <summary>The arguments; null when the name was written without parentheses.</summary>
    public IReadOnlyList<Expression>? Parms => _parms;

    private static int DepthOf(Expression[]? parms)
    {
        int depth = 0;
        if (parms is not null)
        {
            foreach (Expression parm in parms)
            {
                depth = Math.Max(depth, parm.Depth);
            }
        }

        return depth + 1;
    }

    public override object? Evaluate()
    {
        try
        {
            return Definition.Function(_parms ?? []);
        }
        catch (Exception ex) when (ex is not FormulanException)
        {
            // Functions come from the engine and from its callers; whatever they throw leaves the
            // engine as its own failure so the template layer can log it and go on.
            throw new FormulanException($"{_name}: {ex.Message}", ex);
        }
    }

    public override Expression Optimize()
    {
        bool allLiterals = true;
        if (_parms is not null)
        {
            for (int i = 0; i < _parms.Length; i++)
            {
                Expression parm = _parms[i].Optimize();
                _parms[i] = parm;
                allLiterals &= parm.IsLiteral;
            }
        }

        return allLiterals ? Literal(Evaluate()) : this;
    }

    public override string ToString() =>
        _parms is null ? _name : $"{_name}({string.Join(", ", (IEnumerable<Expression>)_parms)})";
}
