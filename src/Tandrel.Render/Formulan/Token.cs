namespace Render.Formulan;

/// <summary>
/// One token of a formula: an operator or punctuation symbol, a literal value (double, string or
/// <see cref="DateTime"/>) or an identifier (its text).
/// </summary>
public readonly struct Token(TKID id, TKTYPE type, object? value)
{
    public TKID ID { get; } = id;

    public TKTYPE Type { get; } = type;

    public object? Value { get; } = value;

    public override string ToString() => $"{ID}/{Type}: {Value}";
}
