namespace Render.Tests.Formulan;

/// <summary>Expected result of a formula in a case table: a value, or a failure with a message.</summary>
public sealed record Outcome(object? Value, string? Error)
{
    public static Outcome Is(object? value) => new(value, null);

    public static Outcome Fails(string message) => new(null, message);

    public override string ToString() => Error is null ? $"= {Value ?? "nothing"}" : $"fails: {Error}";
}
