namespace Render.Formulan;

/// <summary>A name from the engine's variables map, read each time the formula is evaluated.</summary>
public sealed class VariableExpression : Expression
{
    private readonly IDictionary<string, object?> _variables;

    internal VariableExpression(IDictionary<string, object?> variables, string name)
        : base(new Token(TKID.ATOM, TKTYPE.IDENTIFIER, name), 1)
    {
        _variables = variables;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The current value; a variable removed since parsing reads as nothing.</summary>
    public override object? Evaluate() => _variables.TryGetValue(Name, out object? value) ? value : null;

    public override string ToString() => Name;
}
