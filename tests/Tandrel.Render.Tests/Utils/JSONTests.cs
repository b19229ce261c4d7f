/*
 * Covers the JSON helpers that work on Newtonsoft tokens: reading and writing by path, typed reads
 * with fallbacks, merging, filtering rows and printing. The reading tests share one parsed Sample,
 * while tests that change a token use a clone or parse their own. Absent paths and wrong types are
 * expected to give null, zero, false or an empty container instead of an exception.
 */
using Newtonsoft.Json.Linq;
using Render.Utils;

namespace Render.Tests.Utils;

public class JSONTests
{
    /// <summary>
    /// One static instance serves the whole class, so a test that writes must clone it first or it
    /// would change what the others read.
    /// </summary>
    private static readonly JToken Sample = JToken.Parse("""
        { "title": "root", "items": [ { "title": "a", "n": 2.5 }, { "title": "b", "n": 3.5, "ok": true } ], "count": 7 }
        """);

    /// <summary>
    /// A number between dots reads like a bracketed index, so "items.1.title" and "items[1].title"
    /// reach the same token. Index 9 lies past the two items and gives null. Results are compared
    /// as compact JSON, which is why expected strings keep their quotes.
    /// </summary>
    [Theory]
    [InlineData("title", "\"root\"")]
    [InlineData("items[1].title", "\"b\"")]
    [InlineData("items.1.title", "\"b\"")]
    [InlineData("missing", null)]
    [InlineData("items.9.title", null)]
    public void Get_reads_plain_names_queries_and_dotted_indexes(string path, string? expected)
    {
        var found = JSON.Get(Sample, path);
        Assert.Equal(expected, found?.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void Get_rewrites_a_leading_index()
    {
        // The root itself is an array, so the path starts with the index and no name stands before
        // it.
        var list = JToken.Parse("""[ { "name": "first" } ]""");
        Assert.Equal("first", (string?)JSON.Get(list, "0.name"));
    }

    [Fact]
    public void Set_replaces_a_found_value_and_creates_nothing_when_absent()
    {
        var value = Sample.DeepClone();
        JSON.Set(value, "items.0.title", "changed");
        // Index 5 is past the end of a two-item array. The count checked below shows that the
        // array is not padded to make room.
        JSON.Set(value, "items.5.title", "never");
        JSON.Set(value, "nothing.here", "never");

        Assert.Equal("changed", (string?)value.SelectToken("items[0].title"));
        Assert.Equal(2, ((JArray)value["items"]!).Count);
        Assert.Null(value["nothing"]);
    }

    /// <summary>
    /// The halves 2.5 and 3.5 give 2 and 4. Rounding away from zero would give 3 and 4, truncation
    /// 2 and 3, so the pair tells the three apart.
    /// </summary>
    [Theory]
    [InlineData("items[0].n", 2)]
    [InlineData("items[1].n", 4)]
    [InlineData("count", 7)]
    [InlineData("title", 0)]
    [InlineData("missing", 0)]
    public void IntGet_rounds_floats_to_even_and_falls_back_to_zero(string path, int expected)
    {
        Assert.Equal(expected, JSON.IntGet(Sample, path));
    }

    [Fact]
    public void Typed_readers_never_fail_on_missing_or_mistyped_values()
    {
        // A null token, a text where an array is wanted and an array where an object is wanted
        // each yield an empty container, so callers can loop without checking.
        Assert.Empty(JSON.ArrayGet(null, "x"));
        Assert.Empty(JSON.ArrayGet(Sample, "title"));
        Assert.Empty(JSON.ObjectGet(Sample, "items"));
        Assert.True(JSON.BoolGet(Sample, "items[1].ok"));
        Assert.False(JSON.BoolGet(Sample, "title"));
        Assert.Equal(7f, JSON.FloatGet(Sample, "count"));
        Assert.Equal(3.5f, JSON.FloatGet(Sample, "items[1].n"));
        Assert.Equal(0f, JSON.FloatGet(Sample, "title"));
    }

    [Fact]
    public void Merge_deep_merges_and_unions_arrays()
    {
        var target = JObject.Parse("""{ "a": { "x": 1 }, "list": [1, 2] }""");
        // The merge changes its first argument in place. The 2 found in both lists is kept once,
        // so [1,2] and [2,3] become [1,2,3].
        JSON.Merge(target, JObject.Parse("""{ "a": { "y": 2 }, "list": [2, 3] }"""));
        Assert.Equal("""{"a":{"x":1,"y":2},"list":[1,2,3]}""", target.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void Filter_matches_integers_texts_and_empty_values()
    {
        var rows = JArray.Parse("""
            [ { "id": 1, "name": "it's", "tag": null }, { "id": 2, "name": "b\\c", "tag": "x" }, { "id": 1, "name": "other" } ]
            """);

        // Apostrophe and backslash both have a special meaning inside quoted query text, so these
        // two rows check that such names are matched literally.
        Assert.Single(JSON.Filter(rows, new JObject { ["id"] = 1, ["name"] = "it's" }));
        Assert.Single(JSON.Filter(rows, new JObject { ["name"] = "b\\c" }));
        Assert.Equal(2, JSON.Filter(rows, new JObject { ["id"] = 1 }).Count);
        // An empty wanted text passes over the row tagged "x" and accepts one whose tag is null or
        // absent. Both of those rows have id 1.
        Assert.Equal(1, (int)JSON.Find(rows, new JObject { ["tag"] = "" })!["id"]!);
        Assert.Null(JSON.Find(rows, new JObject { ["id"] = 9 }));
    }

    [Fact]
    public void Stringify_indents_with_two_spaces()
    {
        // Line ends are normalised, so the result does not depend on the platform's newline.
        Assert.Equal("{\n  \"a\": 1\n}", JSON.Stringify(JObject.Parse("{\"a\":1}")).Replace("\r\n", "\n"));
    }
}
