/*
 * Pins down how DocumentReader turns JSON into records: how keys are matched, which defaults fill
 * gaps, how loosely values convert, and what the error says when a document does not fit. Most
 * tests go through the Documents helper, which reads either a single record or a whole document; a
 * few call DocumentReader directly with JSON values or a text reader. Failures surface as a
 * DocumentReadException that carries the place and the expected kind of value.
 */
using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Render.Tests.Support;

namespace Tandrel.Render.Tests.Structs.Reading;

public class DocumentReaderTests
{
    /// <summary>
    /// An exact key wins over one in another case, whichever comes first. A null counts as absent,
    /// so 'uuid': null gives way to 'UUID': 'other'. Numbers and booleans become text, a date stays
    /// as written, and a uuid inside an unknown object is not picked up.
    /// </summary>
    [Theory]
    [InlineData("{'uuid': 'a'}", "a")]
    [InlineData("{'UUID': 'a'}", "a")]
    [InlineData("{'uuid': 'exact', 'UUID': 'other'}", "exact")]
    [InlineData("{'UUID': 'other', 'uuid': 'exact'}", "exact")]
    [InlineData("{'uuid': null}", null)]
    [InlineData("{'uuid': null, 'UUID': 'other'}", "other")]
    [InlineData("{'UUID': 'other', 'uuid': null}", "other")]
    [InlineData("{}", null)]
    [InlineData("{'uuid': 500}", "500")]
    [InlineData("{'uuid': 1.5}", "1.5")]
    [InlineData("{'uuid': true}", "true")]
    [InlineData("{'uuid': '2023-01-01T00:00:00Z'}", "2023-01-01T00:00:00Z")]
    [InlineData("{'unknown': {'uuid': 'nested'}, 'uuid': 'a'}", "a")]
    public void Text_fields_follow_the_key_rules(string json, string? expected) =>
        Assert.Equal(expected, Documents.ReadRecord<Scene>(json).uuid);

    /// <summary>
    /// The default fills in for a missing or null type, but an empty text is a value and is kept.
    /// </summary>
    [Theory]
    [InlineData("{}", "bind")]
    [InlineData("{'type': null}", "bind")]
    [InlineData("{'type': null, 'TYPE': 'scene'}", "scene")]
    [InlineData("{'Type': 'scene'}", "scene")]
    [InlineData("{'type': ''}", "")]
    public void A_job_without_a_type_is_a_bind_job(string json, string expected) =>
        Assert.Equal(expected, Documents.ReadRecord<Job>(json).type);

    /// <summary>
    /// The default applies per volume and at whatever level the document stops. Setting music to 0
    /// keeps 0, since zero is a value, and '0.2' reads from text. No row sets sound or video, so
    /// both are expected at 0.6.
    /// </summary>
    [Theory]
    [InlineData("{}", 0.6f, 0.6f)]
    [InlineData("{'app': {'meta': {'render': {}}}}", 0.6f, 0.6f)]
    [InlineData("{'app': {'meta': {'render': {'initSysVolume': {'music': 0.3}}}}}", 0.3f, 0.6f)]
    [InlineData("{'app': {'meta': {'render': {'initSysVolume': {'music': 0, 'voice': '0.2'}}}}}", 0f, 0.2f)]
    public void Initial_volumes_default_to_0_6(string json, float music, float voice)
    {
        var volume = Documents.Read(json).app.meta.render.initSysVolume;
        Assert.Equal((music, 0.6f, voice, 0.6f), (volume.music, volume.sound, volume.voice, volume.video));
    }

    [Fact]
    public void A_record_built_in_memory_reads_with_its_small_number_types()
    {
        // Values made in memory keep the CLR type they were given (int, float, decimal), unlike text.
        var scene = DocumentReader.Read<Scene>(JObject.FromObject(new { uuid = "s", seq = 3 }));
        // The number 1 also reads as true for a boolean field.
        var element = DocumentReader.Read<Element>(JObject.FromObject(new { newVolume = 0.5f, isPlaying = 1 }));
        var fromDecimal = DocumentReader.Read<Element>(JObject.FromObject(new { newVolume = 0.25m }));

        Assert.Equal((3, 0.5f, true, 0.25f), (scene.seq, element.newVolume, element.isPlaying, fromDecimal.newVolume));
    }

    /// <summary>
    /// Empty here means null: an absent map and one written as null both read as null, so callers
    /// must check before they loop. A null inside a list is kept as an item.
    /// </summary>
    [Fact]
    public void Absent_and_null_collections_stay_empty_and_numbers_read_from_text()
    {
        var scene = Documents.ReadRecord<Scene>("{'seq': '12', 'elements': null, 'props': null, 'tags': ['a', null]}");

        Assert.Equal(12, scene.seq);
        Assert.Null(scene.elements);
        Assert.Null(scene.props);
        Assert.Null(scene.mounted);
        Assert.Equal(new[] { "a", null }, scene.tags);
    }

    /// <summary>
    /// In a params map a null member stays as a JSON null token under its key, so it can be told
    /// from a missing key. A free value such as the default of a Prop becomes a plain null instead.
    /// </summary>
    [Fact]
    public void Free_values_keep_their_json_and_null_members_of_maps_stay()
    {
        var job = Documents.ReadRecord<Job>("{'from': {'from': {'x': [1, 'two']}}, 'params': {'a': null, 'b': {'c': 1.0}}}");

        Assert.True(JToken.DeepEquals(JToken.Parse("{'x': [1, 'two']}"), job.from.from));
        Assert.Equal(JTokenType.Null, job.paramsObj!["a"].Type);
        Assert.Equal(new[] { "a", "b" }, job.paramsObj.Keys);
        Assert.Null(Documents.ReadRecord<Prop>("{'default': null}").defaultValue);
    }

    /// <summary>
    /// The values are read through a copy of the root, which shows that they are part of the record
    /// and move with it.
    /// </summary>
    [Fact]
    public void Fields_that_are_not_read_travel_with_the_record()
    {
        var root = Documents.Read("{'dataVersion': '3', 'app': {'theme': 't', 'plugins': [{'id': 'p'}]}, 'scenes': [{'uuid': 's', 'parent_type': 'folder', 'tags': ['x']}]}");
        var copy = root;
        var scene = copy.scenes![0];

        Assert.Equal("3", copy.dataVersion);
        Assert.Equal("t", copy.app.theme);
        Assert.Equal("p", copy.app.plugins![0].id);
        Assert.Equal(("folder", "x"), (scene.parent_type, scene.tags![0]));
    }

    /// <summary>
    /// The words for, event, else and params are C# keywords, so the members have other names and
    /// are matched by their document keys. An empty params object gives a map and not null.
    /// </summary>
    [Fact]
    public void Renamed_fields_read_from_their_document_keys()
    {
        var job = Documents.ReadRecord<Job>("{'for': 'default', 'event': 'click', 'else': {'to': 's2'}, 'params': {'k': 1}}");
        var element = Documents.ReadRecord<Element>("{'for': 'title', 'params': {}}");

        Assert.Equal(("default", "click", "s2"), (job.forString, job.eventName, job.elseObj.to));
        Assert.Equal("title", element.forString);
        Assert.NotNull(element.paramsObj);
    }

    [Fact]
    public void Records_convert_from_json_values_read_elsewhere()
    {
        // The global:: prefix is needed because inside this namespace the name Render would
        // resolve to Tandrel.Render.
        var store = DocumentReader.Read<global::Render.Structs.Classify.StoreRender>(
            JToken.Parse("{'advertisement': {'android': {'platform': 'android', 'scene': {'id': 'advertisement', 'uuid': 'ad'}}}}"));

        Assert.Equal("ad", store.advertisement!["android"].scene.uuid);
    }

    /// <summary>
    /// Positions count from 1. In the first row the brace that opens {'a': 1} is the 22nd
    /// character, and with 01 the error points at the 1, not at the 0. A null style or seq is an
    /// error, although a null list is accepted. The \t in the control character row is a real tab
    /// by the time it is read.
    /// </summary>
    [Theory]
    [InlineData("{'scenes': [{'uuid': {'a': 1}}]}", "game.json line 1, position 22: expected a string for Scene.uuid, found an object (at scenes[0].uuid)")]
    [InlineData("{'scenes': {}}", "expected a list for Root.scenes, found an object")]
    [InlineData("{'scenes': [1]}", "expected an object (Scene) for each item of Root.scenes, found the number 1")]
    [InlineData("{'scenes': [{'seq': null}]}", "expected a whole number for Scene.seq, found null")]
    [InlineData("{'scenes': [{'seq': 'first'}]}", "expected a whole number for Scene.seq, found the text \"first\"")]
    [InlineData("{'scenes': [{'seq': 1.5}]}", "expected a whole number for Scene.seq, found the number 1.5")]
    [InlineData("{'app': 'x'}", "expected an object (App) for Root.app, found the text \"x\"")]
    [InlineData("{'scenes': [{'elements': [{'anchor': [0.5, {}]}]}]}", "expected a number for each item of Element.anchor, found an object")]
    [InlineData("{'db': {'t': {'default': [3]}}}", "expected an object for each item of DbSchema.default, found the number 3")]
    [InlineData("{'scenes': [{'elements': [{'style': null}]}]}", "expected an object for Element.style, found null")]
    [InlineData("{'scenes': [{'elements': [{'style': 'x'}]}]}", "expected an object (ElementStyle) for Element.style, found the text \"x\"")]
    [InlineData("{'scenes': [{'elements': [{'stopList': ['a', []]}]}]}", "expected a string for each item of Element.stopList, found a list")]
    [InlineData("{'scenes': [{'props': {'p': 3}}]}", "expected an object (Prop) for each value of Scene.props, found the number 3")]
    [InlineData("{'scenes': [", "not valid JSON")]
    [InlineData("{'a': 1} {'b': 2}", "not valid JSON")]
    [InlineData("{'scenes': [{'tags': [1,,2]}]}", "game.json line 1, position 25: not valid JSON: expected a value, found ','")]
    [InlineData("{'scenes': [{'seq': 01}]}", "game.json line 1, position 22: not valid JSON: a number may not start with 0 followed by more digits")]
    [InlineData("{'scenes': [{'seq': NaN}]}", "not valid JSON: expected a value, found 'N'")]
    [InlineData("{'app': {'name': 'a\tb'}}", "not valid JSON: the control character U+0009 inside a text must be written as an escape")]
    [InlineData("{scenes: []}", "not valid JSON: expected a key in double quotes, found 's'")]
    [InlineData("[]", "expected an object for the document, found a list")]
    [InlineData("", "the document is empty")]
    public void A_document_that_does_not_fit_fails_with_one_clear_message(string json, string expected)
    {
        var error = Assert.Throws<DocumentReadException>(() => Documents.Read(json));

        Assert.Contains(expected, error.Message);
        // The document name must lead the message for syntax errors and for an empty document too.
        Assert.StartsWith("game.json", error.Message);
    }

    [Fact]
    public void The_message_gives_the_line_and_position_of_the_value()
    {
        const string json = "{\n  \"scenes\": [\n    {\"uuid\": \"a\"},\n    {\"uuid\": \"b\", \"seq\": [1]}\n  ]\n}";

        var error = Assert.Throws<DocumentReadException>(() => Documents.Read(json));

        Assert.Equal((4, 26), (error.Line, error.Position));
        Assert.Equal("game.json line 4, position 26: expected a whole number for Scene.seq, found a list (at scenes[1].seq)", error.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_read_and_are_noted()
    {
        // The text starts with a byte order mark, which is skipped without a note. The three
        // trailing commas follow "a", the scene object and the scenes list.
        const string json = "\uFEFF{\n  // the scenes\n  \"scenes\": [{\"uuid\": \"a\",},],\n}";

        var root = DocumentReader.Read<Root>(new StringReader(json), "game.json", out var checker);

        Assert.Equal("a", root.scenes![0].uuid);
        // The notes come in document order, so the comment is first.
        Assert.Equal(["a comment", "a trailing comma", "a trailing comma", "a trailing comma"], checker.Notes.Select(n => n.Text));
    }
}
