using Render.Models;
using Render.Structs.Game;

namespace Render.Scenes.Utils;

/// <summary>Scene utilities: translation of element and job records.</summary>
public static partial class GeSceneHelper
{
    private static readonly List<I18nConfig> NoLocalTranslations = new();

    /// <summary>
    /// Translates an element record in place: its url through the game-wide list (keyed by the url
    /// itself), then url and text through the element's own list. The picture follows the url.
    /// </summary>
    public static void TranslateElement(ref Element element)
    {
        var url = I18n.Trans(element.url, NoLocalTranslations, element.url);
        element.url = url;
        element.texture = url;
        if (element.t == null)
            return;
        url = I18n.Trans("url", element.t, url);
        element.url = url;
        element.texture = url;
        element.text = I18n.Trans("text", element.t, element.text);
    }

    /// <summary>Translates a job's payload in place, as an element, with the keys "payload.url" and "payload.text"; its picture is left alone.</summary>
    public static void TranslateJob(ref Job job)
    {
        var payload = job.payload;
        var url = I18n.Trans(payload.url, NoLocalTranslations, payload.url);
        var text = payload.text;
        if (job.t != null)
        {
            url = I18n.Trans("payload.url", job.t, url);
            text = I18n.Trans("payload.text", job.t, text);
        }
        // Most jobs carry no payload: leave those without one rather than give each a copy.
        if (ReferenceEquals(url, payload.url) && ReferenceEquals(text, payload.text))
            return;
        payload.url = url;
        payload.text = text;
        job.payload = payload;
    }
}
