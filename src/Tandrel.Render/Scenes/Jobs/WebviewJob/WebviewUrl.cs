using System.Text;
using System.Text.RegularExpressions;
using System.Web;
using Render.Utils;

namespace Render.Scenes.Jobs.WebviewJob;

/// <summary>
/// The address a web-view job opens: the authored address with its tracking pair utm_source and
/// utm_medium replaced by the player's own.
/// </summary>
public static class WebviewUrl
{
    private static readonly Regex BaseAndQuery = new(@"(.+)(\?.+)", RegexOptions.CultureInvariant | RegexOptions.Singleline, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));

    /// <summary>
    /// Splits the address at its last "?", keeps its query pairs (decoded) but the two tracking names,
    /// appends the player's pair, and writes each name once with its values joined by ",".
    /// </summary>
    public static string Build(string url, string utmSource, string utmMedium)
    {
        var address = url;
        var query = "";
        if (url.Contains('?'))
        {
            var match = SafeRegex.Match(BaseAndQuery, url);
            if (match.Success)
            {
                address = match.Groups[1].Value;
                query = match.Groups[2].Value;
            }
            else
            {
                address = url[..url.IndexOf('?')];
            }
        }
        var pairs = ParseQuery(query);
        pairs.RemoveAll(p => p.Name is "utm_source" or "utm_medium");
        pairs.Add(("utm_source", utmSource));
        pairs.Add(("utm_medium", utmMedium));
        return address + "?" + Rebuild(pairs);
    }

    /// <summary>The pairs of a query in order, names and values decoded; a part without "=" has no name.</summary>
    public static List<(string? Name, string Value)> ParseQuery(string query)
    {
        var pairs = new List<(string? Name, string Value)>();
        var text = query.StartsWith('?') ? query[1..] : query;
        if (text.Length == 0)
            return pairs;
        foreach (var part in text.Split('&'))
        {
            if (part.Length == 0)
                continue;
            var equals = part.IndexOf('=');
            if (equals < 0)
                pairs.Add((null, Decode(part)));
            else
                pairs.Add((Decode(part[..equals]), Decode(part[(equals + 1)..])));
        }
        return pairs;
    }

    private static string Decode(string text) => HttpUtility.UrlDecode(text, Encoding.UTF8);

    // Each distinct name once, in the order it first appears, with all its values; a nameless part is
    // written as its value alone, so it comes back as it was.
    private static string Rebuild(List<(string? Name, string Value)> pairs)
    {
        var order = new List<string?>();
        var values = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var nameless = new List<string>();
        foreach (var (name, value) in pairs)
        {
            if (name == null)
            {
                if (nameless.Count == 0)
                    order.Add(null);
                nameless.Add(value);
                continue;
            }
            if (!values.TryGetValue(name, out var list))
            {
                values[name] = list = new List<string>();
                order.Add(name);
            }
            list.Add(value);
        }
        var parts = order.Select(name => name == null ? string.Join(",", nameless) : name + "=" + string.Join(",", values[name]));
        return string.Join("&", parts);
    }
}
