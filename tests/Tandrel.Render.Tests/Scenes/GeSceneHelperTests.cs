/*
 * Covers how GeSceneHelper resolves style sizes and props, and which records it refuses to turn
 * into elements. The prop tests pass an empty dictionary that SetProps fills, and check it beside
 * the returned dictionary or the declared defaults. Tests that need a scene start a HeadlessPlayer
 * on a one-scene story.
 */
using Newtonsoft.Json.Linq;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes;

public class GeSceneHelperTests
{
    /// <summary>
    /// Width is measured against 1920, so 20% becomes 384, and top against 1080, so 10% becomes
    /// 108. Plain numbers pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("50%", "25%", "960", "480")]
    [InlineData("=50%", "10", "960", "10")]
    [InlineData("100", "20%", "100", "384")]
    public void Percentages_of_the_design_size_become_pixels_and_the_position_moves_to_the_record(string left, string width, string x, string pixelWidth)
    {
        var record = new Element { type = "img", style = new ElementStyle { left = left, width = width, top = "10%", opacity = "0.5" } };

        GeSceneHelper.FormatGameObjData(ref record, null, 1920, 1080);

        Assert.Equal(x, record.x);
        Assert.Equal(pixelWidth, record.style.width);
        Assert.Equal("108", record.y);
        Assert.Equal("0.5", record.style.alpha);
    }

    [Fact]
    public void A_group_member_or_an_unknown_kind_makes_no_element()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        // "loose" differs from "member" only in its blank group id, which counts as no group, so
        // it alone becomes an element.
        var member = new Element { _cid = "m", type = ProbeElement.Type, groupId = "g1" };
        var loose = new Element { _cid = "l", type = ProbeElement.Type, groupId = " " };
        var unknown = new Element { _cid = "u", type = "hologram" };

        Assert.Null(GeSceneHelper.CreateGameObject(player.Current, ref member, null));
        Assert.Null(GeSceneHelper.CreateGameObject(player.Current, ref unknown, null));
        var made = GeSceneHelper.CreateGameObject(player.Current, ref loose, null);
        Assert.IsType<ProbeElement>(made);
        made!.Destroy();
    }

    /// <summary>
    /// The list has three entries, so 3 is the first index past its end. Text that is no number
    /// counts as index 0 and picks "a", whereas a negative number gives the empty text.
    /// </summary>
    [Theory]
    [InlineData("0", "a")]
    [InlineData("2", "c")]
    [InlineData("3", "")]
    [InlineData("7", "")]
    [InlineData("-1", "")]
    [InlineData("x", "a")]
    public void An_options_index_outside_the_list_gives_an_empty_text(string index, string picked)
    {
        var props = new Dictionary<string, JToken>();
        var declared = new Dictionary<string, Prop> { ["pick"] = new() { type = "options", list = new List<string?> { "a", "b", "c" }, defaultValue = index } };

        GeSceneHelper.SetProps(props, declared, null, null);

        Assert.Equal(picked, (string?)props["pick"]);
    }

    /// <summary>
    /// Each of the three holders gets a different number, so any object shared between two of them
    /// would show up as a wrong value in one.
    /// </summary>
    [Fact]
    public void Resolved_props_share_no_object_with_the_document_or_with_each_other()
    {
        var props = new Dictionary<string, JToken>();
        var declared = new Dictionary<string, Prop> { ["bag"] = new() { defaultValue = new JObject { ["n"] = 1 } } };

        var translated = GeSceneHelper.SetProps(props, declared, null, null)!;
        ((JObject)props["bag"])["n"] = 2;
        ((JObject)translated["bag"])["n"] = 3;

        Assert.Equal(1, (int)declared["bag"].defaultValue!["n"]!);
        Assert.Equal(2, (int)props["bag"]["n"]!);
        Assert.Equal(3, (int)translated["bag"]["n"]!);
    }

    /// <summary>
    /// Both an object and an array are changed after merging, since a shallow copy of the
    /// dictionary would still share these nested values with the scene.
    /// </summary>
    [Fact]
    public void Merged_props_are_copies_of_the_scene_props()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        var values = new Dictionary<string, JToken> { ["bag"] = new JObject { ["n"] = 1 }, ["list"] = new JArray(1) };

        var merged = player.Current.GetMergedProps(values)!;
        ((JObject)merged["bag"])["n"] = 2;
        ((JArray)merged["list"]).Add(2);

        Assert.Equal(1, (int)values["bag"]["n"]!);
        Assert.Single((JArray)values["list"]);
    }

    /// <summary>
    /// The parameter "2" overrides the default "0" and selects "c". An options prop without a list
    /// resolves to the empty text instead of failing on its index.
    /// </summary>
    [Fact]
    public void An_options_prop_picks_from_its_list_and_a_parameter_wins_over_the_default()
    {
        var props = new Dictionary<string, Newtonsoft.Json.Linq.JToken>();
        var declared = new Dictionary<string, Prop>
        {
            ["pick"] = new() { type = "options", list = new List<string?> { "a", "b", "c" }, defaultValue = "0" },
            ["none"] = new() { type = "options", defaultValue = "1" },
            ["name"] = new() { defaultValue = "Ann" },
        };

        var translated = GeSceneHelper.SetProps(props, declared, new() { ["pick"] = "2" }, null);

        Assert.Equal("c", (string?)props["pick"]);
        Assert.Equal("", (string?)props["none"]);
        Assert.Equal("Ann", (string?)translated!["name"]);
    }
}
