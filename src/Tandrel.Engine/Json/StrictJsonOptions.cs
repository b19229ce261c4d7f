namespace Tandrel.Engine.Json;

/// <summary>What a <see cref="StrictJsonTextReader"/> lets through beyond RFC 8259.</summary>
public sealed record StrictJsonOptions
{
    /// <summary>Everything the player stores and reads back: plain RFC 8259, nothing more.</summary>
    public static readonly StrictJsonOptions Stored = new();

    /// <summary>
    /// Game documents: hand-editing tools leave comments and trailing commas in them, so those pass
    /// and are noted for the checker.
    /// </summary>
    public static readonly StrictJsonOptions GameDocument = new() { AllowCommentsAndTrailingCommas = true };

    public bool AllowCommentsAndTrailingCommas { get; init; }
}
