/*
 * Checks that Job and Element records still act as plain values in three situations: when a copy
 * is edited, when Element.Merge writes into a target that has other copies, and when RecordJson
 * turns a record into JSON. The copy and merge tests follow one pattern: read a record, copy it,
 * change one side, then assert on both sides. The JSON tests check that held fields appear under
 * their document names and in their proper order.
 */
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Render.Tests.Support;

namespace Tandrel.Render.Tests.Structs.Game;

/// <summary>
/// A job's payload, a log element's row styles, an element's component, fades, animation settings and
/// its rarely set values (playback, audio lists, place, ...) live outside the record, yet behave as values.
/// </summary>
public class HeldApartFieldTests
{
    /// <summary>
    /// Assigning a struct copies references as they are, so right after the copy both records may
    /// point to the same held values. A setter therefore has to give its own record new storage;
    /// writing into the shared storage would change the original too.
    /// </summary>
    [Fact]
    public void A_copy_changed_later_leaves_the_original_payload_and_styles_alone()
    {
        var job = Documents.ReadRecord<Job>("{'type': 'element', 'payload': {'text': 'a', 'style': {'left': '1'}}}");
        var element = Documents.ReadRecord<Element>(
            "{'titleStyle': {'fontSize': '20px'}, 'contentStyle': {'width': '30'}, 'component': {'id': 'c1'}}");

        var jobCopy = job;
        // The payload comes out as a value, so edits to this local reach jobCopy when it is
        // assigned back. The same read, change and assign steps are needed for the styles, the
        // component, the fades and the animation.
        var changed = jobCopy.payload;
        changed.text = "b";
        changed.style.left = "2";
        jobCopy.payload = changed;
        var elementCopy = element;
        var title = elementCopy.titleStyle;
        title.fontSize = "9px";
        elementCopy.titleStyle = title;
        // Assigning default clears the styles of the copy, whose width then reads as null, while
        // the original keeps "30".
        elementCopy.contentStyle = default;
        var component = elementCopy.component;
        component.id = "c2";
        elementCopy.component = component;

        Assert.Equal(("a", "1"), (job.payload.text, job.payload.style.left));
        Assert.Equal(("b", "2"), (jobCopy.payload.text, jobCopy.payload.style.left));
        Assert.Equal(("20px", "30"), (element.titleStyle.fontSize, element.contentStyle.width));
        Assert.Equal(("9px", null), (elementCopy.titleStyle.fontSize, elementCopy.contentStyle.width));
        Assert.Equal(("c1", "c2"), (element.component.id, elementCopy.component.id));
    }

    /// <summary>
    /// This covers both ways of changing a held value: fadeIn and animation are edited and assigned
    /// back, fadeOut and config are cleared with default. The original must still have its one
    /// frame, while the cleared config has a null frames map.
    /// </summary>
    [Fact]
    public void A_copy_changed_later_leaves_the_original_fades_and_animation_alone()
    {
        var element = Documents.ReadRecord<Element>(
            "{'fadeIn': {'duration': '100'}, 'fadeOut': {'isActive': 'true'}, 'animation': {'delay': '5'}, 'config': {'frames': {'a': {}}}}");

        var copy = element;
        var fade = copy.fadeIn;
        fade.duration = "200";
        copy.fadeIn = fade;
        copy.fadeOut = default;
        var animation = copy.animation;
        animation.delay = "6";
        copy.animation = animation;
        copy.config = default;

        Assert.Equal(("100", "true", "5", 1), (element.fadeIn.duration, element.fadeOut.isActive, element.animation.delay, element.config.frames?.Count));
        Assert.Equal(("200", null, "6", null), (copy.fadeIn.duration, copy.fadeOut.isActive, copy.animation.delay, copy.config.frames?.Count));
    }

    /// <summary>
    /// The args are edited and the pack is cleared on the copy, so the original must keep key "a"
    /// and _cid "p1". A cleared pack reads as an empty value with a null _cid and does not throw.
    /// </summary>
    [Fact]
    public void A_copy_of_a_job_changed_later_leaves_the_original_args_and_pack_alone()
    {
        var job = Documents.ReadRecord<Job>("{'type': 'sys', 'args': {'key': 'a'}, '__pack': {'_cid': 'p1'}}");

        var copy = job;
        var args = copy.args;
        args.key = "b";
        copy.args = args;
        copy.__pack = default;

        Assert.Equal(("a", "p1"), (job.args.key, job.__pack._cid));
        Assert.Equal(("b", null), (copy.args.key, copy.__pack._cid));
    }

    /// <summary>
    /// The source sets isActive but no duration in fadeIn, so the target ends with its own "100"
    /// and the new "true". The target has no fadeOut of its own and takes "9" from the source.
    /// </summary>
    [Fact]
    public void Merge_of_fades_and_animation_goes_field_by_field_and_spares_other_copies_of_the_target()
    {
        var target = Documents.ReadRecord<Element>("{'fadeIn': {'duration': '100', 'isActive': 'false'}, 'animation': {'delay': '5', 'repeat': '2'}}");
        // This copy is taken before the merge and may share held storage with the target. It must
        // still read "false", null and "2" afterwards, so Merge may not write into that storage in
        // place.
        var before = target;
        var source = Documents.ReadRecord<Element>("{'fadeIn': {'isActive': 'true'}, 'fadeOut': {'duration': '9'}, 'animation': {'repeat': '-1'}}");

        Element.Merge(ref target, source);

        Assert.Equal(("100", "true", "9"), (target.fadeIn.duration, target.fadeIn.isActive, target.fadeOut.duration));
        Assert.Equal(("5", "-1"), (target.animation.delay, target.animation.repeat));
        Assert.Equal(("false", null, "2"), (before.fadeIn.isActive, before.fadeOut.duration, before.animation.repeat));
    }

    /// <summary>
    /// Width 10 becomes 50 while fontSize 20px stays, because the source says nothing about it.
    /// contentStyle is absent in the target and is taken from the source.
    /// </summary>
    [Fact]
    public void Merge_of_log_styles_goes_field_by_field_and_spares_other_copies_of_the_target()
    {
        var target = Documents.ReadRecord<Element>("{'titleStyle': {'fontSize': '20px', 'width': '10'}}");
        var before = target;
        var source = Documents.ReadRecord<Element>("{'titleStyle': {'width': '50'}, 'contentStyle': {'color': '#fff'}}");

        Element.Merge(ref target, source);
        // Merging an empty source must change nothing. It runs after the first merge, so the
        // assertions on before cover both that merge and this one.
        Element.Merge(ref before, default);

        Assert.Equal(("20px", "50", "#fff"), (target.titleStyle.fontSize, target.titleStyle.width, target.contentStyle.color));
        Assert.Equal(("20px", "10", null), (before.titleStyle.fontSize, before.titleStyle.width, before.contentStyle.color));
        // The source may not be changed by being merged, so its own width is checked as well.
        Assert.Equal("50", source.titleStyle.width);
    }

    /// <summary>
    /// Each row names a key with the neighbours expected on either side of it; a null after means
    /// that the key comes last.
    /// </summary>
    [Theory]
    [InlineData(typeof(Job), "action", "payload", "command")]
    [InlineData(typeof(Job), "command", "args", "key")]
    [InlineData(typeof(Job), "__sortOrder", "__pack", null)]
    [InlineData(typeof(Element), "skins", "titleStyle", "contentStyle")]
    [InlineData(typeof(Element), "titleStyle", "contentStyle", "gameLogFirst")]
    [InlineData(typeof(Element), "volume", "fadeIn", "fadeOut")]
    [InlineData(typeof(Element), "fadeIn", "fadeOut", "stopTypeList")]
    [InlineData(typeof(Element), "params", "animation", "config")]
    [InlineData(typeof(Element), "animation", "config", "anims")]
    public void Record_json_writes_held_fields_in_their_place_even_when_absent(Type record, string before, string key, string? after)
    {
        // Texts and lists that are null are left out of the JSON, so the neighbours named in the
        // rows are given values here. The held fields themselves stay unset, which is the case
        // under test.
        var json = record == typeof(Job) ? RecordJson.ToObject(new Job { action = "x", command = "y", key = "k" })
            : RecordJson.ToObject(new Element
            {
                volume = "1", stopTypeList = new List<string?>(), paramsObj = new Dictionary<string, Newtonsoft.Json.Linq.JToken>(),
                anims = new List<ElementAnim>(), skins = new List<string?>(), gameLogFirst = "z",
            });
        var keys = json.Properties().Select(p => p.Name).ToList();

        // IndexOf gives -1 for a missing key, while the left side is at least 0, so a key that was
        // not written fails here.
        Assert.Equal(keys.IndexOf(before) + 1, keys.IndexOf(key));
        // With a neighbour given, it must sit one place after the key. Without one, the number of
        // keys must equal the position of the key plus 1, which makes it the last.
        Assert.Equal(after == null ? keys.Count : keys.IndexOf(key) + 1, after == null ? keys.IndexOf(key) + 1 : keys.IndexOf(after));
        // The underscored names belong to the storage behind the fields and must not leak into the
        // JSON.
        Assert.Empty(keys.Intersect(new[] { "_args", "___pack", "_payload", "_titleStyle", "_contentStyle", "_fadeIn", "_fadeOut", "_animation", "_config" }));
    }

    /// <summary>
    /// The keys are deliberately not in output order: x, y and anchor stand before from here, but
    /// are written after gameLogOrder. Tests that use this text therefore see the order of the
    /// record and not that of the input.
    /// </summary>
    private const string HeldTogether =
        "{'autoplay': 'false', 'delay': '10', 'repeatDelay': '20', 'repeat': '3', 'volume': '0.5', " +
        "'stopTypeList': ['bgm'], 'stopList': ['a'], 'playList': ['b'], 'x': '4', 'y': '5', 'anchor': [0.5, 1], " +
        "'from': 'c1', 'params': {'n': 1}, 'anims': [{}], 'skins': ['s'], 'gameLogFirst': 'title', 'gameLogOrder': 'desc'}";

    [Fact]
    public void Record_json_writes_the_values_held_together_in_the_element_order()
    {
        var element = Documents.ReadRecord<Element>(HeldTogether);

        var json = RecordJson.ToObject(element);

        // Keys such as style, fadeIn, config and component appear although the input lacks them,
        // because these records are written even when empty. Unset texts such as type and url are
        // missing from the list. A field added to Element that is written when unset has to be
        // added here in its place.
        Assert.Equal(
            new[]
            {
                "style", "autoplay", "delay", "repeatDelay", "repeat", "volume", "fadeIn", "fadeOut", "stopTypeList", "stopList", "playList",
                "from", "params", "animation", "config", "anims", "skins", "titleStyle", "contentStyle", "gameLogFirst", "gameLogOrder",
                "x", "y", "anchor", "newVolume", "isPlaying", "component",
            },
            json.Properties().Select(p => p.Name));
        Assert.Equal(("false", "10", "20", "3", "0.5"), ((string?)json["autoplay"], (string?)json["delay"], (string?)json["repeatDelay"], (string?)json["repeat"], (string?)json["volume"]));
        Assert.Equal(("bgm", "a", "b"), ((string?)json["stopTypeList"]![0], (string?)json["stopList"]![0], (string?)json["playList"]![0]));
        Assert.Equal(("4", "5", 1f), ((string?)json["x"], (string?)json["y"], (float)json["anchor"]![1]!));
        Assert.Equal(("c1", 1, "s", "title", "desc"), ((string?)json["from"], (int)json["params"]!["n"]!, (string?)json["skins"]![0], (string?)json["gameLogFirst"], (string?)json["gameLogOrder"]));
    }

    /// <summary>
    /// Changing one value of the copy must neither reach the original nor lose the values next to
    /// it. So volume becomes "1" in the copy while delay stays "10" in both.
    /// </summary>
    [Fact]
    public void A_copy_changed_later_leaves_the_original_values_held_together_alone()
    {
        var element = Documents.ReadRecord<Element>(HeldTogether);

        var copy = element;
        copy.volume = "1";
        copy.stopList = null;
        copy.x = "40";
        copy.from = "c2";
        copy.skins = null;
        copy.gameLogOrder = "asc";

        Assert.Equal(("0.5", "a", "4", "10"), (element.volume, element.stopList?[0], element.x, element.delay));
        Assert.Equal(("1", null, "40", "10"), (copy.volume, copy.stopList?[0], copy.x, copy.delay));
        // These were not assigned on the copy and must survive the changes made around them.
        Assert.Equal(("bgm", "5"), (copy.stopTypeList?[0], copy.y));
        Assert.Equal(("c1", "s", "desc"), (element.from, element.skins?[0], element.gameLogOrder));
        Assert.Equal(("c2", null, "asc", 1), (copy.from, copy.skins?[0], copy.gameLogOrder, copy.paramsObj?.Count));
    }

    /// <summary>
    /// Lists are replaced and not joined: playList ['c'] over ['b'] leaves "c" in first place.
    /// Values the source lacks, such as delay, x, params and anims, stay as they were in the
    /// target.
    /// </summary>
    [Fact]
    public void Merge_of_the_values_held_together_takes_the_present_ones_and_spares_other_copies_of_the_target()
    {
        var target = Documents.ReadRecord<Element>(HeldTogether);
        var before = target;
        var source = Documents.ReadRecord<Element>("{'volume': '0.1', 'playList': ['c'], 'y': '50', 'from': 'c9', 'skins': ['t'], 'gameLogFirst': 'content'}");

        Element.Merge(ref target, source);
        // The empty source must leave this earlier copy as it was read, even though target has
        // been merged in the meantime.
        Element.Merge(ref before, default);

        Assert.Equal(("0.1", "10", "c", "a", "50", "4"), (target.volume, target.delay, target.playList?[0], target.stopList?[0], target.y, target.x));
        Assert.Equal(("0.5", "b", "5"), (before.volume, before.playList?[0], before.y));
        Assert.Equal(("c9", 1, "t", 1, "content", "desc"), (target.from, target.paramsObj?.Count, target.skins?[0], target.anims?.Count, target.gameLogFirst, target.gameLogOrder));
        Assert.Equal(("c1", "s", "title"), (before.from, before.skins?[0], before.gameLogFirst));
    }

    /// <summary>
    /// A payload has a titleStyle of its own, so this checks held values at two levels: the payload
    /// in the job, and the style inside the payload.
    /// </summary>
    [Fact]
    public void Record_json_writes_a_held_payload_with_its_values()
    {
        var job = Documents.ReadRecord<Job>("{'payload': {'text': 'hi', 'titleStyle': {'color': 'red'}}}");

        var json = RecordJson.ToObject(job);

        Assert.Equal("hi", (string?)json["payload"]?["text"]);
        Assert.Equal("red", (string?)json["payload"]?["titleStyle"]?["color"]);
    }
}
