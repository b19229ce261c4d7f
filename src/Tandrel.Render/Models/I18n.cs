using Render.Structs.Game;
using Tandrel.Engine.Services;

namespace Render.Models;

/// <summary>
/// The current language and the game-wide translation list, and the one question asked of them:
/// the text for a key in the current language, or a given default.
/// </summary>
public static class I18n
{
    /// <summary>The current language code; "" until a game sets one.</summary>
    public static string locale { get => State.locale; private set => State.locale = value; }

    /// <summary>The game-wide translation list (the document's app.meta.t), or none.</summary>
    public static List<I18nConfig>? config { get => State.config; private set => State.config = value; }

    // Each running game (service scope) has its own language and list.
    private static I18nState State => ServiceScope.Current.Get(static () => new I18nState());

    public static string SetLocale(string? langCode) => locale = langCode ?? "";

    public static List<I18nConfig>? SetConfig(List<I18nConfig>? t) => config = t;

    /// <summary>
    /// The translation of <paramref name="key"/> in the current language: the game-wide list first,
    /// then <paramref name="localConfig"/>; an empty translation never replaces a text. Without a
    /// language, a key or a local list (an empty list counts as given) the default is returned.
    /// </summary>
    public static string? Trans(string? key, List<I18nConfig>? localConfig, string? defaultValue)
    {
        if (string.IsNullOrWhiteSpace(locale) || localConfig == null || string.IsNullOrWhiteSpace(key))
            return defaultValue;
        var candidate = config != null ? Find(config, key) : null;
        if (string.IsNullOrEmpty(candidate))
            candidate = Find(localConfig, key);
        return string.IsNullOrEmpty(candidate) ? defaultValue : candidate;
    }

    /// <summary>Lets go of the game-wide list. The list belongs to the document, so it is not emptied.</summary>
    public static void Destroy() => config = null;

    private static string? Find(List<I18nConfig> translations, string key)
    {
        foreach (var entry in translations)
        {
            if (string.Equals(entry.lang, locale, StringComparison.Ordinal) && string.Equals(entry.key, key, StringComparison.Ordinal))
                return entry.value;
        }
        return null;
    }
}
