using System.Globalization;

namespace Render.Utils;

/// <summary>
/// The names and values of one enumeration, collected once on first use, so that parsing a command
/// or a locale name by text never reflects over the type again.
/// </summary>
public static class FastEnum<T>
    where T : struct
{
    // Built on first use; a type that is not an enumeration fails every use alike.
    private static readonly Lazy<Tables> Names = new(static () => new Tables(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The value whose name matches, trying in turn (and only for the modes included) the names as
    /// declared, in lower case and in upper case; 0 and false when none matches.
    /// </summary>
    public static bool TryParse(string? name, EParseCase mode, out T value)
    {
        var cache = Names.Value;
        if (name != null)
        {
            if (Include(mode, EParseCase.Matched) && cache.Matched.TryGetValue(name, out value))
                return true;
            if (Include(mode, EParseCase.Lower) && cache.Lower.TryGetValue(name, out value))
                return true;
            if (Include(mode, EParseCase.Upper) && cache.Upper.TryGetValue(name, out value))
                return true;
        }
        value = default;
        return false;
    }

    /// <exception cref="ArgumentException">No name matches in the given modes.</exception>
    public static T Parse(string? name, EParseCase mode) =>
        TryParse(name, mode, out var value)
            ? value
            : throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Parse {0} to {1} failed", name, typeof(T)));

    /// <summary>True when every bit of flag is set in c.</summary>
    public static bool Include(EParseCase c, EParseCase flag) => (c & flag) == flag;

    /// <summary>True when no bit of flag is set in c.</summary>
    public static bool Exclude(EParseCase c, EParseCase flag) => (c & flag) == 0;

    public static T[] GetValues() => (T[])Names.Value.Values.Clone();

    public static string[] GetNames() => (string[])Names.Value.DeclaredNames.Clone();

    private sealed class Tables
    {
        public Tables()
        {
            if (!typeof(T).IsEnum)
                throw new InvalidOperationException("Type must be enum.");
            DeclaredNames = Enum.GetNames(typeof(T));
            Values = new T[DeclaredNames.Length];
            for (var i = 0; i < DeclaredNames.Length; i++)
            {
                var name = DeclaredNames[i];
                var value = (T)Enum.Parse(typeof(T), name);
                Values[i] = value;
                // Two names for one value: the first declared wins, as the first match would.
                Matched.TryAdd(name, value);
                Lower.TryAdd(name.ToLowerInvariant(), value);
                Upper.TryAdd(name.ToUpperInvariant(), value);
            }
        }

        public string[] DeclaredNames { get; }

        public T[] Values { get; }

        public Dictionary<string, T> Matched { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, T> Lower { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, T> Upper { get; } = new(StringComparer.Ordinal);
    }
}
