namespace Render.Utils;

/// <summary>"Did you mean" for a misspelt name: the known names closest to it by edit distance.</summary>
public static class Suggestions
{
    /// <summary>The closest known name, or null when none is close enough to be a typo of it.</summary>
    public static string? Closest(string typed, IEnumerable<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            if (string.IsNullOrEmpty(name) || name == typed)
                continue;
            var distance = string.Equals(name, typed, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(typed, name);
            // Of names as near, the one sharing most letters wins ("ot" is "to" swapped, not "t" plus a letter).
            if (distance < bestDistance || distance == bestDistance && Nearer(typed, name, best!))
            {
                best = name;
                bestDistance = distance;
            }
        }
        return best != null && bestDistance <= Allowed(typed) ? best : null;
    }

    private static bool Nearer(string typed, string name, string best)
    {
        var byShared = Shared(typed, best).CompareTo(Shared(typed, name));
        if (byShared != 0)
            return byShared < 0;
        var byLength = Math.Abs(name.Length - typed.Length).CompareTo(Math.Abs(best.Length - typed.Length));
        return byLength < 0 || byLength == 0 && string.CompareOrdinal(name, best) < 0;
    }

    /// <summary>How many letters two names have in common, each letter counted as often as both hold it.</summary>
    private static int Shared(string a, string b)
    {
        var left = a.ToLowerInvariant().GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        return b.ToLowerInvariant().GroupBy(c => c).Sum(g => left.TryGetValue(g.Key, out var n) ? Math.Min(n, g.Count()) : 0);
    }

    /// <summary>" (did you mean "x"?)", or "" when nothing is close.</summary>
    public static string DidYouMean(string typed, IEnumerable<string> known) =>
        Closest(typed, known) is { } match ? $" (did you mean \"{match}\"?)" : "";

    /// <summary>A short name tolerates one slip, a longer one about one in three letters.</summary>
    private static int Allowed(string typed) => Math.Max(1, typed.Length / 3);

    /// <summary>Edit distance with letter swaps counted as one edit ("plya" is one edit from "play").</summary>
    internal static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
            d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++)
            d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
