using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Render.Apis;

/// <summary>Removes sign-in tokens from service answers before they are logged.</summary>
public static partial class SecretText
{
    public const string Hidden = "***";

    /// <summary>The text with the value of every "token" member replaced, at any depth; text that is not JSON is cleaned by pattern.</summary>
    public static string WithoutTokens(string text)
    {
        try
        {
            var token = JToken.Parse(text);
            foreach (var property in ((token as JContainer)?.Descendants() ?? Enumerable.Empty<JToken>()).OfType<JProperty>().ToList())
            {
                if (string.Equals(property.Name, "token", StringComparison.OrdinalIgnoreCase))
                    property.Value = Hidden;
            }
            return token.ToString(Formatting.None);
        }
        catch (JsonException)
        {
            return TokenMember().Replace(text, m => m.Groups[1].Value + "\"" + Hidden + "\"");
        }
    }

    [GeneratedRegex("(\"token\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, 250)]
    private static partial Regex TokenMember();
}
