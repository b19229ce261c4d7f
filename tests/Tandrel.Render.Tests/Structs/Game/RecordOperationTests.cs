/*
 * Covers the small operations on the document records: truth values kept as text, plain copies
 * against DeepClone, schema limits read as text, building translations from JSON, and resetting a
 * DispatchPayload. The copy tests come as a contrast: assigning a struct shares its lists and JSON
 * values, while DeepClone separates them. Code that edits such a value in place has to clone it
 * first if the source must stay unchanged.
 */
using Newtonsoft.Json.Linq;
using Render.Structs;
using Render.Structs.Game;
using Tandrel.Render.Tests.Support;

namespace Tandrel.Render.Tests.Structs.Game;

public class RecordOperationTests
{
    /// <summary>
    /// Case and surrounding spaces do not matter. Null gives true, but an empty text gives false,
    /// as does any other word such as "yes".
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("  true ", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void Truth_values_read_in_any_case_and_absent_means_true(string? text, bool expected)
    {
        Assert.Equal(expected, new Element { isActive = text }.IsActive());
        Assert.Equal(expected, new Job { isActive = text }.IsActive());
        Assert.Equal(expected, new Element { isWebPosition = text }.IsWebPosition());
        Assert.Equal(expected, new ElementAnimation { autoplay = text }.IsAutoplay());
    }

    [Fact]
    public void A_value_copy_shares_lists_maps_and_json_values()
    {
        var prop = Documents.ReadRecord<Prop>("{'default': {'a': 1}, 'list': ['x'], 't': [{'key': 'k'}]}");
        // This copies the struct and the references in it. Changes inside default, list and t
        // therefore show in prop, while setting type on the copy does not.
        var copy = prop;

        ((JObject)copy.defaultValue!)["a"] = 2;
        copy.list!.Add("y");
        copy.t!.Add(new I18nConfig("k2", "v", "en"));
        copy.type = "options";

        Assert.Equal(2, (int)prop.defaultValue!["a"]!);
        Assert.Equal(new[] { "x", "y" }, prop.list);
        Assert.Equal(2, prop.t!.Count);
        Assert.Null(prop.type);
    }

    /// <summary>
    /// The same edits as in the plain copy test, but the original must keep 1, one list item and
    /// one translation.
    /// </summary>
    [Fact]
    public void A_deep_cloned_prop_owns_its_default_list_and_translations()
    {
        var prop = Documents.ReadRecord<Prop>("{'default': {'a': 1}, 'list': ['x'], 't': [{'key': 'k'}]}");
        var copy = prop.DeepClone();

        ((JObject)copy.defaultValue!)["a"] = 2;
        copy.list!.Add("y");
        copy.t!.Add(new I18nConfig("k2", "v", "en"));

        Assert.Equal(1, (int)prop.defaultValue!["a"]!);
        Assert.Equal(new[] { "x" }, prop.list);
        Assert.Single(prop.t!);
    }

    /// <summary>
    /// The order z, a is not alphabetical, so a clone that sorted its keys would fail. The nested
    /// object under z must be cloned too, or setting n to 2 would reach the original.
    /// </summary>
    [Fact]
    public void A_deep_cloned_effect_owns_its_params_in_the_same_order()
    {
        var effect = Documents.ReadRecord<Effect>("{'params': {'z': {'n': 1}, 'a': [1]}, 'tweenConfig': {'duration': '500'}}");
        var copy = effect.DeepClone();

        ((JObject)copy.paramsObj!["z"])["n"] = 2;
        copy.paramsObj["b"] = 3;

        Assert.Equal(new[] { "z", "a", "b" }, copy.paramsObj.Keys);
        Assert.Equal(new[] { "z", "a" }, effect.paramsObj!.Keys);
        Assert.Equal(1, (int)effect.paramsObj["z"]["n"]!);
        Assert.Equal("500", copy.tweenConfig.duration);
    }

    /// <summary>
    /// A whole number written as 100.0 reads as "100", without its fraction. Booleans, nulls and
    /// lists give null and do not throw.
    /// </summary>
    [Theory]
    [InlineData("{'maximum': 100}", "100")]
    [InlineData("{'maximum': '100'}", "100")]
    [InlineData("{'maximum': 100.0}", "100")]
    [InlineData("{'maximum': 1.5}", "1.5")]
    [InlineData("{'maximum': true}", null)]
    [InlineData("{'maximum': null}", null)]
    [InlineData("{'maximum': [1]}", null)]
    [InlineData("{}", null)]
    public void Schema_constraints_read_as_text_only_from_strings_and_numbers(string json, string? expected) =>
        Assert.Equal(expected, Documents.ReadRecord<DbSchemaProperty>(json).maximumStr());

    /// <summary>
    /// The number 3 becomes the text "3", the unknown key is ignored, and the missing lang stays
    /// null.
    /// </summary>
    [Fact]
    public void A_translation_builds_from_a_json_object_reading_each_member_as_text()
    {
        var config = new I18nConfig(JToken.Parse("{'key': 'title', 'value': 3, 'other': 'x'}"));

        Assert.Equal(("title", "3", (string?)null), (config.key, config.value, config.lang));
    }

    /// <summary>
    /// The date has to be written back in ISO form, since the usual text form of a date would not
    /// match the document.
    /// </summary>
    [Fact]
    public void A_translation_keeps_a_date_like_value_as_its_iso_text()
    {
        // JToken.Parse turns ISO texts into dates, as the database store's reader does.
        var config = new I18nConfig(JToken.Parse("{'key': 'since', 'value': '2023-05-01T10:30:00Z', 'lang': 'en'}"));

        Assert.Equal("2023-05-01T10:30:00Z", config.value);
    }

    [Fact]
    public void Reset_clears_the_change_but_keeps_the_size()
    {
        // The flags, ids and list start with non-default values, so a field that Reset forgot
        // would make the comparison fail.
        var payload = new DispatchPayload(1920, 1080, "s2", "s1", true, true, true, true, new List<Element> { new() });

        payload.Reset();

        Assert.Equal(new DispatchPayload(1920, 1080, null, null, false, false, false, false, null), payload);
    }
}
