/*
 * Builds a synthetic game document in memory and returns it as UTF-8 JSON. Create writes the app
 * block, then a single "scenes" array holding first the folders and then the scenes; Scene calls
 * the element, effect and job writers for its nested parts. All of them write forward into one
 * shared JSON writer, so each must close exactly what it opened, or what follows lands at the
 * wrong depth. Nothing is random: the same scene count gives the same bytes, which keeps runs
 * comparable. Parts refer to each other by ids built from the scene number, so an id's format must
 * agree wherever it is written.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Tandrel.Benchmarks.Document;

/// <summary>
/// A game document of the size a long game reaches: folders of 100 scenes, each scene with styled
/// elements, effects, translations, props and lifecycle jobs with nested handlers and branches.
/// </summary>
public static class GeneratedDocument
{
    public static byte[] Create(int sceneCount)
    {
        // The invariant culture keeps number formatting independent of the machine's settings.
        var text = new StringWriter(CultureInfo.InvariantCulture);
        // Disposing the JSON writer also closes the StringWriter, whose text can still be read
        // afterwards.
        using (var w = new JsonTextWriter(text))
        {
            w.WriteStartObject();
            w.WritePropertyName("app");
            w.WriteStartObject();
            Pair(w, "uuid", "game-uuid");
            Pair(w, "name", "Generated");
            Pair(w, "default_lang", "en");
            w.WritePropertyName("meta");
            w.WriteStartObject();
            w.WritePropertyName("languages");
            w.WriteStartArray();
            w.WriteValue("en");
            w.WriteValue("fr");
            w.WriteEndArray();
            w.WritePropertyName("t");
            w.WriteStartArray();
            for (var i = 0; i < 200; i++)
                Translation(w, $"text {i}", $"texte {i}");
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();

            w.WritePropertyName("scenes");
            w.WriteStartArray();
            // Rounds up, so a last, partly filled folder is still written: 10,000 scenes give 100
            // folders, 101 give 2, and 0 give none.
            var folders = (sceneCount + 99) / 100;
            for (var f = 0; f < folders; f++)
            {
                w.WriteStartObject();
                Pair(w, "uuid", $"folder-{f}");
                Pair(w, "name", $"Chapter {f}");
                Pair(w, "type", "folder");
                w.WritePropertyName("seq");
                w.WriteValue(f);
                w.WriteEndObject();
            }
            for (var s = 0; s < sceneCount; s++)
                Scene(w, s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static void Scene(JsonWriter w, int s)
    {
        w.WriteStartObject();
        // The number is padded to six digits and followed by a fixed tail; SceneJob builds its
        // target in the same form, so change both together.
        Pair(w, "uuid", $"scene-{s:D6}-7f3a9c2e-1b4d-4e8f-a6c5-3d2e1f0a9b8c");
        Pair(w, "name", $"Scene {s}");
        // Scenes 9, 19, 29 and so on are of type "to"; SceneJob uses the same test, so a scene and
        // its job agree.
        Pair(w, "type", s % 10 == 9 ? "to" : "default");
        w.WritePropertyName("seq");
        // Place within the folder: scene 237 gets seq 37 and the parent folder-2, which matches
        // the folder ids written in Create.
        w.WriteValue(s % 100);
        Pair(w, "parent_uuid", $"folder-{s / 100}");
        w.WritePropertyName("elements");
        w.WriteStartArray();
        for (var e = 0; e < 2; e++)
            Element(w, s, e);
        w.WriteEndArray();
        w.WritePropertyName("mounted");
        w.WriteStartArray();
        SceneJob(w, s);
        BindJob(w, s);
        w.WriteEndArray();
        w.WritePropertyName("created");
        w.WriteStartArray();
        DbJob(w, s);
        w.WriteEndArray();
        w.WritePropertyName("before_destroy");
        w.WriteStartArray();
        w.WriteStartObject();
        Pair(w, "_cid", $"job-{s}-t");
        Pair(w, "type", "sceneTransition");
        w.WritePropertyName("effects");
        w.WriteStartArray();
        Effect(w, "fadeOut");
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WritePropertyName("props");
        w.WriteStartObject();
        // The text element's line refers to this prop by name, as props.speaker.
        w.WritePropertyName("speaker");
        w.WriteStartObject();
        Pair(w, "type", "string");
        w.WritePropertyName("default");
        w.WriteValue("Narrator");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes a background when e is 0 and a text when e is 1. Apart from the anchor, the style
    /// values are JSON strings, even the numbers and booleans, so a reader has to convert them.
    /// </summary>
    private static void Element(JsonWriter w, int s, int e)
    {
        w.WriteStartObject();
        Pair(w, "_cid", $"el-{s}-{e}");
        Pair(w, "type", e == 0 ? "bg" : "text");
        // The address repeats every 50 scenes, so with two pictures each a large document has 100
        // different addresses.
        Pair(w, "url", $"https://cdn.example.invalid/media/{s % 50}/picture-{e}.png");
        // The doubled braces come out as single ones, leaving a ${props.speaker} placeholder in
        // the document. The background gets an empty text.
        Pair(w, "text", e == 1 ? $"This is the line of scene {s}, spoken by ${{props.speaker}}." : "");
        Pair(w, "isActive", "true");
        Pair(w, "delay", "0");
        w.WritePropertyName("style");
        w.WriteStartObject();
        w.WritePropertyName("anchor");
        w.WriteStartArray();
        w.WriteValue(0.5);
        w.WriteValue(0.5);
        w.WriteEndArray();
        Pair(w, "opacity", "1");
        Pair(w, "left", "120");
        Pair(w, "top", "800");
        Pair(w, "width", "1680");
        Pair(w, "height", "240");
        Pair(w, "visible", "true");
        Pair(w, "color", "#ffffff");
        Pair(w, "fontSize", "32px");
        Pair(w, "textAlign", "left");
        Pair(w, "fontFamily", "NotoSans-Medium");
        Pair(w, "angle", "0");
        w.WriteEndObject();
        w.WritePropertyName("effects");
        w.WriteStartArray();
        Effect(w, "fadeIn");
        w.WriteEndArray();
        w.WritePropertyName("t");
        w.WriteStartArray();
        // The accented letter takes two bytes in UTF-8, so decoding the document is not pure ASCII
        // work.
        Translation(w, "text", $"La ligne de la scène {s}.");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The id depends on the kind alone, so the same effect id recurs across elements and scenes.
    /// </summary>
    private static void Effect(JsonWriter w, string kind)
    {
        w.WriteStartObject();
        Pair(w, "_cid", "effect-" + kind);
        Pair(w, "type", "animate");
        Pair(w, "for", kind);
        w.WritePropertyName("tweenConfig");
        w.WriteStartObject();
        Pair(w, "delay", "0");
        Pair(w, "duration", "500");
        Pair(w, "repeat", "0");
        Pair(w, "yoyo", "false");
        w.WritePropertyName("props");
        w.WriteStartObject();
        Pair(w, "alpha", "1");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Only every tenth scene names a target, the scene with the next number: scene 9 points to the
    /// id starting scene-000010. The others write an empty string.
    /// </summary>
    private static void SceneJob(JsonWriter w, int s)
    {
        w.WriteStartObject();
        Pair(w, "_cid", $"job-{s}-scene");
        Pair(w, "type", "scene");
        Pair(w, "for", s % 10 == 9 ? "to" : "default");
        Pair(w, "event", "click");
        Pair(w, "to", s % 10 == 9 ? $"scene-{s + 1:D6}-7f3a9c2e-1b4d-4e8f-a6c5-3d2e1f0a9b8c" : "");
        w.WriteEndObject();
    }

    /// <summary>
    /// The deepest part of a scene: a bind job holds an "if" job, whose one branch holds a
    /// condition and an element job. It gives the reader nested job lists to recurse into.
    /// </summary>
    private static void BindJob(JsonWriter w, int s)
    {
        w.WriteStartObject();
        Pair(w, "_cid", $"job-{s}-bind");
        Pair(w, "type", "bind");
        Pair(w, "event", "click");
        Pair(w, "element", $"el-{s}-2");
        w.WritePropertyName("jobs");
        w.WriteStartArray();
        w.WriteStartObject();
        Pair(w, "_cid", $"job-{s}-if");
        Pair(w, "type", "if");
        w.WritePropertyName("ifs");
        w.WriteStartArray();
        w.WriteStartObject();
        Pair(w, "_cid", "branch");
        Pair(w, "type", "allOf");
        w.WritePropertyName("conds");
        w.WriteStartArray();
        w.WriteStartObject();
        w.WritePropertyName("a");
        w.WriteStartObject();
        // Reads the same database path that DbJob writes 1 to, and compares it with the text "1".
        Pair(w, "from", "${db.flags.seen.1}");
        w.WriteEndObject();
        w.WritePropertyName("b");
        w.WriteStartObject();
        Pair(w, "from", "1");
        w.WriteEndObject();
        Pair(w, "op", "==");
        w.WriteEndObject();
        w.WriteEndArray();
        w.WritePropertyName("jobs");
        w.WriteStartArray();
        w.WriteStartObject();
        Pair(w, "_cid", $"job-{s}-el");
        Pair(w, "type", "element");
        // Element 1 is the scene's text element, whose text and colour the payload replaces.
        Pair(w, "element", $"el-{s}-1");
        w.WritePropertyName("payload");
        w.WriteStartObject();
        Pair(w, "text", "You have been here before.");
        w.WritePropertyName("style");
        w.WriteStartObject();
        Pair(w, "color", "#ffcc00");
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The outer "from" is an object with its own "from" inside, holding a real JSON number where
    /// most other values are strings.
    /// </summary>
    private static void DbJob(JsonWriter w, int s)
    {
        w.WriteStartObject();
        Pair(w, "_cid", $"job-{s}-db");
        Pair(w, "type", "db");
        Pair(w, "to", "db.flags.seen.1");
        w.WritePropertyName("from");
        w.WriteStartObject();
        w.WritePropertyName("from");
        w.WriteValue(1);
        w.WriteEndObject();
        Pair(w, "delay", "0");
        w.WriteEndObject();
    }

    /// <summary>
    /// The language is fixed to "fr", the second of the two languages declared in Create.
    /// </summary>
    private static void Translation(JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        Pair(w, "key", key);
        Pair(w, "value", value);
        Pair(w, "lang", "fr");
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the value as a JSON string whatever it looks like: "0" stays text. Numbers, arrays
    /// and objects need direct calls on the writer.
    /// </summary>
    private static void Pair(JsonWriter w, string key, string value)
    {
        w.WritePropertyName(key);
        w.WriteValue(value);
    }
}
