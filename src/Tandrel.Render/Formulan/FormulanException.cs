namespace Render.Formulan;

/// <summary>
/// The only failure the formula engine lets escape: parse errors, evaluation errors and failed
/// conversions alike. Platform exceptions raised while evaluating are kept as the inner exception.
/// </summary>
public sealed class FormulanException : Exception
{
    public FormulanException(string message)
        : base(message)
    {
    }

    public FormulanException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>For a parse error, how far the parser had read (characters from the start of the text); else null.</summary>
    public int? Position { get; init; }
}
