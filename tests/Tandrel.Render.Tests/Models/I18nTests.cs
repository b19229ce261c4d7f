/*
 * Checks which text I18n.Trans returns for a key, and how GeSceneHelper carries translations into
 * elements and jobs. The constructor sets the language "fr" and a game-wide list, and a test then
 * changes only the input it is about. Besides the key, a lookup depends on the current language,
 * the game-wide list held by I18n and the local list passed with the call. Dispose clears the
 * shared values before the scope closes.
 */
using Render.Models;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Tandrel.Render.Tests.Support;
using Tandrel.Engine.Services;

namespace Tandrel.Render.Tests.Models;

public sealed class I18nTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    /// <summary>
    /// "title" stands twice, so only the language tells the two entries apart. The empty "blank"
    /// gives way to the local entry of the same key.
    /// </summary>
    private static readonly List<I18nConfig> GameWide = new()
    {
        new("title", "Titre (jeu)", "fr"),
        new("blank", "", "fr"),
        new("bg.png", "bg-fr.png", "fr"),
        new("title", "Title (game)", "en"),
    };

    /// <summary>
    /// If case were ignored, both "title" and "Title" would match the key "TITLE", which must find
    /// nothing.
    /// </summary>
    private static readonly List<I18nConfig> Local = new()
    {
        new("title", "Titre (local)", "fr"),
        new("blank", "Vide (local)", "fr"),
        new("only-local", "Seulement local", "fr"),
        new("empty-everywhere", "", "fr"),
        new("Title", "wrong case", "fr"),
    };

    /// <summary>
    /// xUnit makes a new instance for each case, and field initializers run before this body, so
    /// the scope has already begun when the values are set.
    /// </summary>
    public I18nTests()
    {
        I18n.SetLocale("fr");
        I18n.SetConfig(GameWide);
    }

    public void Dispose()
    {
        // Language and list are cleared while the scope they were set in is still open.
        I18n.SetLocale("");
        I18n.Destroy();
        _scope.Dispose();
    }

    [Theory]
    [InlineData("title", "Titre (jeu)")]             // the game-wide list wins
    [InlineData("blank", "Vide (local)")]            // an empty game-wide value falls through to the local list
    [InlineData("only-local", "Seulement local")]
    [InlineData("empty-everywhere", "default")]      // an empty translation never replaces the text
    [InlineData("TITLE", "default")]                 // keys compare exactly
    [InlineData("", "default")]
    [InlineData(null, "default")]
    public void Trans_prefers_the_game_wide_list_then_the_local_one(string? key, string expected) =>
        Assert.Equal(expected, I18n.Trans(key, Local, "default"));

    [Fact]
    public void Without_a_language_every_text_stays()
    {
        I18n.SetLocale("");

        Assert.Equal("default", I18n.Trans("title", Local, "default"));
    }

    [Fact]
    public void An_absent_local_list_skips_translation_but_an_empty_one_does_not()
    {
        // The game-wide list does hold "title", but a null local list returns the default all the
        // same. An empty list is enough to reach the game-wide entry.
        Assert.Equal("default", I18n.Trans("title", null, "default"));
        Assert.Equal("Titre (jeu)", I18n.Trans("title", new List<I18nConfig>(), "default"));
    }

    [Fact]
    public void Local_translations_apply_in_a_game_without_a_game_wide_list()
    {
        I18n.SetConfig(null);

        Assert.Equal("Seulement local", I18n.Trans("only-local", Local, "default"));
    }

    [Fact]
    public void The_language_picks_its_own_entries()
    {
        I18n.SetLocale("en");

        Assert.Equal("Title (game)", I18n.Trans("title", Local, "default"));
        // "only-local" has a French entry only, and another language's text is not used in its
        // place.
        Assert.Equal("default", I18n.Trans("only-local", Local, "default"));
    }

    [Fact]
    public void An_element_url_is_translated_by_the_game_wide_list_keyed_by_its_own_text()
    {
        // With no list of its own, the element's url still changes, and the texture "old" is
        // overwritten with the new url.
        var element = new Element { url = "bg.png", texture = "old", text = "Hello" };

        GeSceneHelper.TranslateElement(ref element);

        Assert.Equal(("bg-fr.png", "bg-fr.png", "Hello"), (element.url, element.texture, element.text));
    }

    [Fact]
    public void An_element_list_translates_its_url_and_text()
    {
        var element = Documents.ReadRecord<Element>(
            "{'url': 'bg.png', 'text': 'Hello', 't': [{'key': 'url', 'value': 'local.png', 'lang': 'fr'}, {'key': 'text', 'value': 'Bonjour', 'lang': 'fr'}]}");

        GeSceneHelper.TranslateElement(ref element);

        // The game-wide entry for "bg.png" gave "bg-fr.png"; the element's own "url" entry then applies.
        Assert.Equal(("local.png", "local.png", "Bonjour"), (element.url, element.texture, element.text));
    }

    [Fact]
    public void A_job_payload_is_translated_with_payload_keys_and_its_picture_left_alone()
    {
        // The bare key "text" must not match, as a job's entries need the "payload." prefix.
        // Unlike an element's, the payload's texture does not follow its url.
        var job = Documents.ReadRecord<Job>(
            "{'payload': {'url': 'bg.png', 'texture': 'keep', 'text': 'Hi'}, 't': [{'key': 'payload.text', 'value': 'Salut', 'lang': 'fr'}, {'key': 'text', 'value': 'no', 'lang': 'fr'}]}");

        GeSceneHelper.TranslateJob(ref job);

        Assert.Equal(("bg-fr.png", "keep", "Salut"), (job.payload.url, job.payload.texture, job.payload.text));
    }

    [Fact]
    public void Destroy_lets_go_of_the_list_without_emptying_the_document()
    {
        var list = new List<I18nConfig> { new("k", "v", "fr") };
        I18n.SetConfig(list);

        I18n.Destroy();

        // Only the reference is dropped: the caller's list keeps its one entry.
        Assert.Null(I18n.config);
        Assert.Single(list);
    }
}
