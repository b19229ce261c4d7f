namespace Tandrel.Engine.Json;

/// <summary>A comment or trailing comma that a lenient read let through, and where it stood (1-based).</summary>
public sealed record StrictJsonNote(int Line, int Position, string Text)
{
    public override string ToString() => $"line {Line}, position {Position}: {Text}";
}
