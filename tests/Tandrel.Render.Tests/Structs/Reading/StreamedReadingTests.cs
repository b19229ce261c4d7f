/*
 * Reads the same JSON by two routes, streamed from a text reader and through a Newtonsoft tree,
 * and requires equal records. The hand-written, fixture and generated documents all end in
 * AssertSameRecords, which turns both results into text with Describe and compares the texts. A
 * separate test reads a broken document and then a good one, to show that values from the failed
 * read do not turn up in later records.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Render.Tests.Support;

namespace Tandrel.Render.Tests.Structs.Reading;

/// <summary>
/// A document read straight from its text gives the very records that the same document gives when it
/// is parsed into a JSON tree first and read from there.
/// </summary>
public class StreamedReadingTests
{
    /// <summary>
    /// The cases mix keys that differ only in case, repeated keys, nulls and values of unexpected
    /// types. When a key is repeated exactly, the tree keeps the last value: of two 'style' objects
    /// holding left '1' and then top '2', only top survives, so the streamed read must not merge
    /// them.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{'scenes': [{'uuid': 'exact', 'UUID': 'other', 'Name': 'n', 'name': null}]}")]
    [InlineData("{'scenes': [{'UUID': 'other', 'uuid': null, 'seq': '7', 'tags': ['a', null, 3, true]}]}")]
    [InlineData("{'scenes': [{'mounted': [{}, {'type': null}, {'TYPE': 'scene', 'type': null}, {'Type': 'db', 'from': {'from': [1, {'x': null}]}}]}]}")]
    [InlineData("{'scenes': [{'elements': [{'style': {'left': 1}, 'STYLE': {'top': 2}}, {'Style': {'top': 2}, 'style': {'left': 1}}]}]}")]
    [InlineData("{'scenes': [{'elements': [{'style': {'left': '1'}, 'style': {'top': '2'}}]}]}")]
    [InlineData("{'scenes': [{'mounted': [{'type': 'element', 'payload': {'text': 't', 'style': {'color': '#fff'}}, 'payload': {'url': 'u'}}]}]}")]
    [InlineData("{'scenes': [{'elements': null, 'props': null, 'mounted': null, 'effects': [{'tweenConfig': {'props': {'alpha': 0}}}]}]}")]
    [InlineData("{'app': {'meta': {'render': {'initSysVolume': {'Music': 0.25}}}}, 'dataVersion': 2}")]
    [InlineData("{'scenes': [{'props': {'p': {'type': 'number', 'default': 1.5}, 'q': {'default': null}, 'p': {'default': 'again'}}}]}")]
    [InlineData("{'db': {'t': {'default': [{'a': null, 'b': [1, 2.5, 'x'], 'c': {'d': true}}, {}]}}, 'unknown': {'deep': [[[]]]}}")]
    [InlineData("{'scenes': [{'mounted': [{'params': {'a': null, 'a': 2, 'b': {}}, 'jobs': [{'jobs': [{'type': 'if', 'else': {'to': 's'}}]}]}]}]}")]
    [InlineData("{'scenes': [{'elements': [{'anchor': [0.5, '1', 2], 'newVolume': '0.5', 'isPlaying': 1, 'stopList': []}]}]}")]
    public void A_document_read_from_text_gives_the_records_of_its_parsed_tree(string json) =>
        AssertSameRecords(json.Replace('\'', '"'));

    [Theory]
    [InlineData("clean.json")]
    [InlineData("problems.json")]
    [InlineData("tree.json")]
    public void Fixture_documents_give_the_same_records_either_way(string fixture) =>
        AssertSameRecords(File.ReadAllText(Documents.Fixture(fixture)));

    [Fact]
    public void A_generated_document_gives_the_same_records_either_way() =>
        AssertSameRecords(GeneratedDocument(scenes: 300, seed: 13));

    [Fact]
    public void A_document_that_fails_midway_leaves_nothing_for_the_next_one()
    {
        var element = "{'_cid': 'old', 'text': 'left behind', 'style': {'left': '1'}, 'effects': [{'for': 'fadeIn'}]}";
        // Twenty good elements come before the one that fails on an object inside 'anchor', so the
        // read breaks off with records already filled.
        var broken = "{'scenes': [{'elements': [" + string.Join(", ", Enumerable.Repeat(element, 20)) + ", {'_cid': 'bad', 'anchor': [{}]}]}]}";
        Assert.Throws<DocumentReadException>(() => Documents.Read(broken));

        // Twenty-one empty elements cover each position the failed read had reached, the bad one
        // included. They set no field themselves, so a value found in one would be left over.
        var scene = Documents.Read("{'scenes': [{'elements': [" + string.Join(", ", Enumerable.Repeat("{}", 21)) + "]}]}").scenes![0];

        Assert.All(scene.elements!, e => Assert.Equal((null, null, null, null), (e._cid, e.text, e.style.left, e.effects)));
    }

    private static void AssertSameRecords(string json)
    {
        var streamed = DocumentReader.Read<Root>(new StringReader(json), "game.json");
        var fromTree = DocumentReader.Read<Root>(JToken.Parse(json));

        Assert.Equal(Describe(fromTree), Describe(streamed));
    }

    /// <summary>Every field of the records, nested ones and free JSON values included, as one text.</summary>
    private static string Describe(Root root) => JsonConvert.SerializeObject(root, new JsonSerializerSettings
    {
        ReferenceLoopHandling = ReferenceLoopHandling.Error,
        Culture = CultureInfo.InvariantCulture,
    });

    /// <summary>Scenes whose keys, nulls, numbers-as-text and free values vary from scene to scene.</summary>
    private static string GeneratedDocument(int scenes, int seed)
    {
        // The seed fixes the draws, so a failing document can be made again. Draws follow the
        // order in which the text is built: adding or moving a Key or Value call changes what
        // comes after it.
        var random = new Random(seed);
        // One draw in four gives upper case and one a capital first letter, so "uuid" becomes
        // "UUID" or "Uuid", and half the time stays as it is.
        string Key(string key) => random.Next(4) switch
        {
            0 => key.ToUpperInvariant(),
            1 => char.ToUpperInvariant(key[0]) + key[1..],
            _ => key,
        };
        // The text itself survives two draws in five; the others put null, a bare number from 0 to
        // 99 or true in its place.
        string Value(string text) => random.Next(5) switch
        {
            0 => "null",
            1 => random.Next(100).ToString(CultureInfo.InvariantCulture),
            2 => "true",
            _ => JsonConvert.ToString(text),
        };
        var json = new StringBuilder("{\"app\": {\"uuid\": \"generated\", \"meta\": {\"render\": {\"initSysVolume\": {\"music\": 0.5}}}}, \"scenes\": [");
        for (var s = 0; s < scenes; s++)
        {
            if (s > 0)
                json.Append(',');
            // Scene 7 has its "seq" written as 7 or as "7" with equal chance.
            json.Append($"{{\"{Key("uuid")}\": \"s{s}\", \"name\": {Value("Scene " + s)}, \"seq\": {(random.Next(2) == 0 ? s.ToString(CultureInfo.InvariantCulture) : $"\"{s}\"")}, ");
            json.Append($"\"{Key("elements")}\": [{{\"_cid\": \"e{s}\", \"{Key("type")}\": {Value("text")}, \"{Key("style")}\": {{\"left\": {Value("12")}, \"top\": \"{s}\"}}, ");
            json.Append($"\"effects\": [{{\"for\": \"fadeIn\", \"tweenConfig\": {{\"duration\": {Value("500")}, \"props\": {{\"alpha\": {random.Next(2)}}}}}}}], \"params\": {{\"n\": {random.Next(9)}, \"o\": {{\"deep\": [{Value("x")}]}}}}}}], ");
            // "${db.a.1}" sits in an ordinary string inside the interpolated one, so it is written
            // as it stands.
            json.Append($"\"{Key("mounted")}\": [{{\"{Key("type")}\": {(random.Next(3) == 0 ? "null" : "\"scene\"")}, \"to\": \"s{s + 1}\", \"from\": {{\"from\": {Value("${db.a.1}")}}}, ");
            json.Append($"\"jobs\": [{{\"type\": \"element\", \"payload\": {{\"text\": {Value("again")}, \"style\": {{\"color\": \"#fc0\"}}}}}}]}}], ");
            json.Append($"\"props\": {{\"speaker\": {{\"type\": \"string\", \"default\": {Value("Narrator")}}}}}, \"{Key("tags")}\": [{Value("t")}, {Value("u")}]}}");
        }
        return json.Append("]}").ToString();
    }
}
