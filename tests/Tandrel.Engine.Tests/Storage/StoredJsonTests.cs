/*
 * Tests StoredJson, the strict reader and writer of JSON files on top of Newtonsoft.Json tokens.
 * Whatever Write lets through, Read must accept, so both keep the same depth limit and refuse
 * numbers that are not finite. Refusals come as StoredJsonException, while a blank file reads as
 * null.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Storage;

namespace Tandrel.Engine.Tests.Storage;

public class StoredJsonTests
{
    /// <summary>
    /// Wraps the number 1 in as many containers as asked, arrays and objects in turn: a depth of 2
    /// gives {"k":[1]}.
    /// </summary>
    private static JToken Nested(int depth)
    {
        JToken value = new JValue(1);
        for (var i = 0; i < depth; i++)
            value = i % 2 == 0 ? new JArray(value) : new JObject { ["k"] = value };
        return value;
    }

    [Fact]
    public void What_is_written_at_the_depth_limit_reads_back_and_one_level_more_is_refused()
    {
        var deepest = Nested(StoredJson.MaxDepth);
        var text = StoredJson.Write(deepest);
        Assert.True(JToken.DeepEquals(deepest, StoredJson.Read(Encoding.UTF8.GetBytes(text))));

        var tooDeep = Nested(StoredJson.MaxDepth + 1);
        Assert.Throws<StoredJsonException>(() => StoredJson.Write(tooDeep));
        // Write refuses this value, so the token's own ToString makes the text that tests the
        // limit of Read.
        Assert.Throws<StoredJsonException>(() => StoredJson.Read(Encoding.UTF8.GetBytes(tooDeep.ToString())));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_number_that_is_not_finite_is_never_written(double number)
    {
        var e = Assert.Throws<StoredJsonException>(() => StoredJson.Write(new JObject { ["env"] = new JArray(new JObject { ["music"] = number }) }));
        // The message has to name the path of the bad number, so that it can be found in a large
        // document.
        Assert.Contains("env[0].music", e.Message);
    }

    /// <summary>
    /// Newtonsoft.Json by default accepts several of these, such as NaN, single quotes and
    /// comments, so the strictness has to come from StoredJson.
    /// </summary>
    [Theory]
    [InlineData("""{"a": NaN}""")]
    [InlineData("""{"a": -Infinity}""")]
    [InlineData("""{"a": 1} {"b": 2}""")]
    [InlineData("""{"a": 1""")]
    [InlineData("""{"a": [1,,2]}""")]
    [InlineData("""{'a': 1}""")]
    [InlineData("""{"a": 1} // edited by hand""")]
    [InlineData("""{"a": [1, 2,]}""")]
    [InlineData("""{"a": -01}""")]
    public void A_file_that_is_not_exactly_one_finite_value_is_refused(string text) =>
        Assert.Throws<StoredJsonException>(() => StoredJson.Read(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Invalid_utf8_is_refused_instead_of_read_as_replacement_characters()
    {
        // The byte 0xFF occurs nowhere in valid UTF-8; a lenient decoder would quietly turn it
        // into U+FFFD.
        var bytes = new byte[] { (byte)'"', 0xFF, (byte)'"' };
        var e = Assert.Throws<StoredJsonException>(() => StoredJson.Read(bytes));
        Assert.Contains("UTF-8", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \n")]
    public void A_blank_file_holds_nothing(string text) => Assert.Null(StoredJson.Read(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void A_byte_order_mark_and_a_date_like_text_read_as_they_are()
    {
        // The preamble is the byte order mark, which must be skipped and not taken for content.
        // 1e308 lies close to the largest double and must stay finite.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("""{"t": "2026-12-23T03:15:00Z", "n": 1e308}""")).ToArray();
        var value = (JObject)StoredJson.Read(bytes)!;
        Assert.Equal(JTokenType.String, value["t"]!.Type);
        Assert.Equal("2026-12-23T03:15:00Z", (string)value["t"]!);
        Assert.Equal(1e308, (double)value["n"]!);
    }
}
