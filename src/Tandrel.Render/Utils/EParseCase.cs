namespace Render.Utils;

/// <summary>Which spellings of an enumeration's names <see cref="FastEnum{T}"/> accepts.</summary>
[Flags]
public enum EParseCase : byte
{
    None = 0,

    /// <summary>The name exactly as declared.</summary>
    Matched = 1,

    /// <summary>The name in lower case.</summary>
    Lower = 2,

    /// <summary>The name in upper case.</summary>
    Upper = 4,

    All = Matched | Lower | Upper,
}
