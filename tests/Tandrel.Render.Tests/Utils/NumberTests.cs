/*
 * Checks how Number, Long and Float pull the first number out of free text such as "width: 300px",
 * and how their Parse methods do the same for a member of a JSON object. Text without a usable
 * number, a missing member and a value too large for the type all come out as zero.
 */
using Newtonsoft.Json.Linq;
using Render.Utils;

namespace Render.Tests.Utils;

public class NumberTests
{
    /// <summary>
    /// A minus counts only directly before a digit, so "- 5" gives 5 and "-x-9-" gives -9. Eleven
    /// nines exceed int and give 0, not a clamped value.
    /// </summary>
    [Theory]
    [InlineData("abc-12px3", -12)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    [InlineData("width: 300px", 300)]
    [InlineData("- 5", 5)]
    [InlineData("-x-9-", -9)]
    public void Number_takes_the_first_integer(string? text, int expected)
    {
        Assert.Equal(expected, Number.FromString(text));
    }

    [Theory]
    [InlineData("99999999999", 99999999999L)]
    [InlineData("x-3", -3L)]
    [InlineData("99999999999999999999", 0L)]
    public void Long_takes_the_first_integer(string text, long expected)
    {
        Assert.Equal(expected, Long.FromString(text));
    }

    /// <summary>
    /// A number has to start with a digit, so ".5" gives 5, and a dot counts only with a digit
    /// after it, so "1.x2" gives 1. The escaped character is an Arabic-Indic digit and is skipped,
    /// leaving 8.
    /// </summary>
    [Theory]
    [InlineData("x 0.75", 0.75f)]
    [InlineData(".5", 5f)]
    [InlineData("-1.25em", -1.25f)]
    [InlineData("none", 0f)]
    [InlineData("3.", 3f)]
    [InlineData("a--7.25.5", -7.25f)]
    [InlineData("1.x2", 1f)]
    [InlineData("\u0663 then 8", 8f)]
    public void Float_takes_the_first_decimal(string text, float expected)
    {
        Assert.Equal(expected, Float.FromString(text));
    }

    [Fact]
    public void Parse_reads_a_member_as_text_and_gives_zero_when_absent()
    {
        var obj = JObject.Parse("""{ "w": "120px", "h": 4.5 }""");
        Assert.Equal(120, Number.Parse(obj, "w"));
        // The member is read as the text "4.5", and the first integer in it ends at the dot.
        Assert.Equal(4, Number.Parse(obj, "h"));
        Assert.Equal(4.5f, Float.Parse(obj, "h"));
        Assert.Equal(0, Number.Parse(obj, "missing"));
    }

    [Fact]
    public void Parse_reads_a_decimal_member_the_same_in_every_culture()
    {
        var obj = JObject.Parse("""{ "h": 4.5 }""");
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would turn 4.5 into "4,5", from which Float would read only 4. The
        // finally block restores the culture even when the assert fails.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(4.5f, Float.Parse(obj, "h"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
