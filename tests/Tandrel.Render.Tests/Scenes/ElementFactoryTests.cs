/*
 * Exercises the static helpers that turn a scene's element records into live elements: gathering
 * group members, measuring bounds, deciding whether a record makes an element, expanding style
 * fields and translating props. Most tests read a record from JSON or build it in code, pass it to
 * GeSceneHelper by ref, and check the same variable afterwards, because the helper writes its
 * results back into it. The two tests that create elements need a live scene, so they register
 * kinds on a HeadlessPlayer and then start it.
 */
using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the locale set by the translation
/// test cannot reach another class of this collection while it runs.
/// </summary>
[Collection(ProcessWideState.Name)]
public class ElementFactoryTests
{
    private static Element Record(string json) => Documents.ReadRecord<Element>(json);

    /// <summary>
    /// The group's corner is (100, 100), so "a" moves from (150, 120) to (50, 20) and "b" from
    /// (300, 200) to (200, 100). The size runs from that corner to the farthest edges, 200 + 10 =
    /// 210 by 100 + 10 = 110, and not from the first member's edge. The centre is then 100 + 210 /
    /// 2 = 205 and 100 + 110 / 2 = 155. Record "x" stays out because group ids are compared with
    /// their case.
    /// </summary>
    [Fact]
    public void A_group_gathers_its_members_relative_to_its_corner_and_is_centred_on_their_bounds()
    {
        var group = Record("{ '_cid': 'g1', 'type': 'group', 'style': { 'left': '100', 'top': '100', 'opacity': '0.5', 'visible': 'true', 'color': '#fff' }, 'effects': [ { 'for': 'fadeIn' } ] }");
        var elements = new List<Element>
        {
            Record("{ '_cid': 'a', 'type': 'img', 'groupId': 'g1', 'style': { 'left': '150', 'top': '120', 'width': '40', 'height': '40' }, 'effects': [ { 'for': 'shake' } ] }"),
            Record("{ '_cid': 'x', 'type': 'img', 'groupId': 'G1', 'style': { 'left': '0', 'top': '0' } }"),
            Record("{ '_cid': 'b', 'type': 'img', 'groupId': 'g1', 'style': { 'left': '300', 'top': '200', 'width': '10', 'height': '10' } }"),
        };

        GeSceneHelper.FlattenGroup(ref group, elements);

        var members = group.component.elements!;
        Assert.Equal(new[] { "a", "b" }, members.Select(m => m._cid));
        Assert.Equal(new[] { "50,20", "200,100" }, members.Select(m => m.style.left + "," + m.style.top));
        // The group id must be emptied: the factory makes no element for a record that still has
        // one, so the gathered members could not be created.
        Assert.All(members, m => Assert.Equal("", m.groupId));
        // The group has effects of its own, and these displace the "shake" of member "a".
        Assert.All(members, m => Assert.Empty(m.effects!));
        Assert.Equal(("205", "155", "210", "110"), (group.style.left, group.style.top, group.style.width, group.style.height));
        Assert.Equal(new List<float> { 0.5f, 0.5f }, group.style.anchor);
        Assert.Equal(("0.5", "true"), (group.style.opacity, group.style.visible));
        // Position, size, anchor, opacity and visibility stay on the group's style, while its
        // colour is dropped.
        Assert.Null(group.style.color);
        Assert.Equal("g1", group.component.id);
        Assert.Equal((210f, 110f), (group.component.meta.editorConfig.width, group.component.meta.editorConfig.height));
        // The members are changed as copies; the scene's own list keeps its group id and absolute
        // position.
        Assert.Equal("g1", elements[0].groupId);
        Assert.Equal("150", elements[0].style.left);
    }

    /// <summary>
    /// An empty effects list on the group counts as no effects, so "shake" survives on the member.
    /// </summary>
    [Fact]
    public void Members_of_a_group_without_effects_keep_their_own()
    {
        var group = Record("{ '_cid': 'g1', 'type': 'group', 'style': { 'left': '0', 'top': '0' }, 'effects': [] }");
        var elements = new List<Element> { Record("{ '_cid': 'a', 'type': 'img', 'groupId': 'g1', 'effects': [ { 'for': 'shake' } ] }") };

        GeSceneHelper.FlattenGroup(ref group, elements);

        Assert.Single(group.component.elements![0].effects!);
    }

    /// <summary>
    /// An anchor shifts the box back by its share of the size: left 100, width 40 and anchor 0.5
    /// give 100 - 20 = 80 to 120. Without an anchor the position is the top left corner. In the
    /// last case the unreadable width counts as 0, so the right edge is 3000, and the minimum stays
    /// at 1920 by 1080 because the element begins beyond it.
    /// </summary>
    [Theory]
    [InlineData("{ 'left': '150', 'top': '120', 'width': '40', 'height': '40' }", 150f, 120f, 190f, 160f)]
    [InlineData("{ 'left': '100', 'top': '100', 'width': '40', 'height': '20', 'anchor': [0.5, 0.5] }", 80f, 90f, 120f, 110f)]
    [InlineData("{ 'left': '100', 'top': '100', 'width': '40', 'height': '20', 'anchor': [1, 1] }", 60f, 80f, 100f, 100f)]
    [InlineData("{ 'left': '3000', 'top': '2000', 'width': 'wide', 'height': '10' }", 1920f, 1080f, 3000f, 2010f)]
    public void The_bounds_start_at_the_design_size_and_follow_each_anchor(string style, float minLeft, float minTop, float maxRight, float maxBottom)
    {
        var element = Record("{ 'style': " + style + " }");

        Assert.Equal(new[] { minLeft, minTop, maxRight, maxBottom }, GeSceneHelper.CalcBound(new[] { element }));
    }

    /// <summary>
    /// With no element the right edge lies left of the left edge, so a width computed from these
    /// values would be negative; a caller has to handle an empty list itself.
    /// </summary>
    [Fact]
    public void The_bounds_of_nothing_are_the_starting_values()
    {
        Assert.Equal(new[] { 1920f, 1080f, -999999f, -999999f }, GeSceneHelper.CalcBound(Array.Empty<Element>()));
    }

    /// <summary>
    /// The flag is read without regard to case or trailing space, a blank url counts as none, and a
    /// component needs a non-empty "from".
    /// </summary>
    [Theory]
    [InlineData("{ '_cid': 'p', 'type': 'probe', 'isActive': 'false' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'probe', 'isActive': 'FALSE ' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'probe', 'isActive': 'true' }", true)]
    [InlineData("{ '_cid': 'p', 'type': 'probe', 'groupId': 'g1' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'component' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'component', 'from': '' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'component', 'from': 'card' }", true)]
    [InlineData("{ '_cid': 'p', 'type': 'video', 'url': ' ' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'video', 'url': 'a.mp4' }", true)]
    [InlineData("{ '_cid': 'p', 'type': 'sound' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'music', 'url': '' }", false)]
    [InlineData("{ '_cid': 'p', 'type': 'voice', 'url': 'a.mp3' }", true)]
    [InlineData("{ '_cid': 'p', 'type': 'hologram' }", false)]
    public void The_factory_makes_an_element_only_for_an_active_record_with_what_its_kind_needs(string json, bool made)
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1"));
        // With these kinds registered, a null result comes from what the record lacks and not from
        // an unknown kind. Only "hologram" is left unregistered, to cover that case.
        player.App.Kinds.Elements.Register("component", (scene, record) => new ProbeElement(scene, record));
        foreach (var kind in new[] { "video", "sound", "music", "voice" })
            player.App.Kinds.Elements.Register(kind, (scene, record) => new ProbeElement(scene, record));
        player.Start();
        var record = Record(json);

        var element = GeSceneHelper.CreateGameObject(player.Current, ref record, null);

        Assert.Equal(made, element != null);
        element?.Destroy();
    }

    /// <summary>
    /// Member "m" sits at (20, 30) from the group's corner and ends at (25, 35), so the group's
    /// centre is 10 + 12.5 = 22.5 and 20 + 17.5 = 37.5.
    /// </summary>
    [Fact]
    public void A_scene_creates_a_group_from_its_members_and_not_the_members_on_their_own()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'g1', 'type': 'group', 'style': { 'left': '10', 'top': '20' } }, { '_cid': 'm', 'type': 'probe', 'groupId': 'g1', 'style': { 'left': '30', 'top': '50', 'width': '5', 'height': '5' } }, { '_cid': 'loose', 'type': 'probe' } ] }");
        using var player = new HeadlessPlayer(story);
        player.App.Kinds.Elements.Register("group", (scene, record) => new ProbeElement(scene, record));
        player.Start();

        var ids = player.Current.Elements.Select(e => e.GetId()).ToList();
        var group = player.Current.Elements.GetElement("g1")!;

        Assert.Equal(new[] { "g1", "loose" }, ids);
        Assert.Equal("m", Assert.Single(group.GetConfig().component.elements!)._cid);
        Assert.Equal(("22.5", "37.5"), (group.GetConfig().x, group.GetConfig().y));
    }

    /// <summary>
    /// Left and width take their percentage of 1920, top and height of 1080, with or without a
    /// leading "=": 25% of 1920 is 480 and 50% of 1080 is 540. Other fields keep a percentage as
    /// text. Template expansion also depends on the field: angle and textStrokeColor expand
    /// "$${...}", but color does not, and backgroundColor leaves its formula uncalculated.
    /// </summary>
    [Theory]
    [InlineData("left", "50%", "960")]
    [InlineData("width", "25%", "480")]
    [InlineData("top", "10%", "108")]
    [InlineData("height", "=50%", "540")]
    [InlineData("left", "=0.25", "0.25")]
    [InlineData("fontSize", "50%", "50%")]
    [InlineData("angle", "$${turn}", "45")]
    [InlineData("textStrokeColor", "$${ink}", "#123456")]
    [InlineData("color", "$${ink}", "$${ink}")]
    [InlineData("backgroundColor", "=1+1", "=1+1")]
    [InlineData("left", "12.5px", "12.5px")]
    public void A_style_field_expands_its_template_and_a_position_or_size_turns_its_percentage_into_pixels(string field, string text, string expected)
    {
        var record = new Element { style = With(new ElementStyle(), field, text) };
        var parameters = new Dictionary<string, JToken> { ["turn"] = 45, ["ink"] = "#123456" };

        GeSceneHelper.FormatGameObjData(ref record, parameters, 1920, 1080);

        Assert.Equal(expected, Read(record.style, field));
    }

    [Fact]
    public void A_percentage_of_a_parent_without_size_is_zero()
    {
        var record = new Element { style = new ElementStyle { left = "50%", width = "100%" } };

        GeSceneHelper.FormatGameObjData(ref record, null, 0, 0);

        Assert.Equal(("0", "0", "0"), (record.style.left, record.style.width, record.x));
    }

    /// <summary>
    /// A missing left must give a null x and not "0", so that absent and zero remain distinct. The
    /// leading "$" marks the url as a template and is gone from the resulting texture.
    /// </summary>
    [Fact]
    public void Absent_style_fields_stay_absent_and_the_record_takes_position_opacity_anchor_and_picture()
    {
        var record = new Element { url = "$img/${name}.png", style = new ElementStyle { top = "7", opacity = "0.3", anchor = new List<float> { 1, 0 } } };

        GeSceneHelper.FormatGameObjData(ref record, new Dictionary<string, JToken> { ["name"] = "door" }, 1920, 1080);

        Assert.Null(record.style.left);
        Assert.Null(record.x);
        Assert.Null(record.style.width);
        Assert.Equal("7", record.y);
        Assert.Equal("0.3", record.style.alpha);
        Assert.Equal("img/door.png", record.texture);
        Assert.Equal(record.style.anchor, record.anchor);
    }

    /// <summary>
    /// SetProps fills the passed dictionary and returns a second one. A prop's own translations
    /// reach the first, by "default.1" for one array item or by the prop's name for the whole
    /// value; the bare "default" entry leaves the array as it is. The scene's "params."
    /// translations reach only the returned one, and a path to an unknown prop adds no key.
    /// </summary>
    [Fact]
    public void Prop_defaults_and_results_are_translated_at_their_paths()
    {
        I18n.SetLocale("de");
        I18n.SetConfig(null);
        try
        {
            var t = new List<I18nConfig> { new("default.1", "zwei", "de"), new("default", "nie", "de") };
            var declared = new Dictionary<string, Prop>
            {
                ["list"] = new() { defaultValue = new JArray("one", "two"), t = t },
                ["word"] = new() { defaultValue = "yes", t = new List<I18nConfig> { new("word", "ja", "de") } },
                ["card"] = new() { defaultValue = new JObject { ["title"] = "Hello" } },
            };
            var props = new Dictionary<string, JToken>();
            var scene = new List<I18nConfig> { new("params.card.title", "Hallo", "de"), new("params.missing.title", "weg", "de") };

            var translated = GeSceneHelper.SetProps(props, declared, null, scene)!;

            Assert.Equal(new[] { "one", "zwei" }, props["list"].Select(v => (string?)v));
            Assert.Equal("ja", (string?)props["word"]);
            Assert.Equal("Hello", (string?)props["card"]["title"]);
            Assert.Equal("Hallo", (string?)translated["card"]["title"]);
            Assert.False(translated.ContainsKey("missing"));
        }
        finally
        {
            // The locale is static, so it has to be put back even when an assertion throws, or
            // later tests would run in "de".
            I18n.SetLocale("");
        }
    }

    private static ElementStyle With(ElementStyle style, string field, string text)
    {
        // SetValue writes into the boxed object. Passing the style directly would box a temporary
        // copy if the type is a struct, and the change would be lost.
        object boxed = style;
        typeof(ElementStyle).GetField(field)!.SetValue(boxed, text);
        return (ElementStyle)boxed;
    }

    /// <summary>
    /// The name must match a public field exactly; GetField returns null for anything else and the
    /// call then throws.
    /// </summary>
    private static string? Read(ElementStyle style, string field) => (string?)typeof(ElementStyle).GetField(field)!.GetValue(style);
}
