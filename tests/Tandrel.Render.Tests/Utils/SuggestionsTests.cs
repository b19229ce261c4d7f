/*
 * Checks that Suggestions.Closest offers a known name for a mistyped one, ignoring case, and gives
 * null when nothing is near enough.
 */
using Render.Utils;

namespace Tandrel.Render.Tests.Utils;

public class SuggestionsTests
{
    private static readonly string[] Commands = { "play", "check", "eval", "pack", "help" };

    [Theory]
    [InlineData("plya", "play")]
    [InlineData("PLAY", "play")]
    [InlineData("chek", "check")]
    [InlineData("evl", "eval")]
    [InlineData("ot", null)]
    [InlineData("store", null)]
    [InlineData("x", null)]
    public void A_near_spelling_is_suggested_and_a_far_one_is_not(string typed, string? expected) =>
        Assert.Equal(expected, Suggestions.Closest(typed, Commands));

    /// <summary>
    /// "ot" is one edit away from all three names: a letter dropped, two swapped or one replaced.
    /// Only "to" shares both letters, so it wins although "t" is listed first.
    /// </summary>
    [Theory]
    [InlineData("ot", new[] { "t", "to", "of" }, "to")]
    [InlineData("mountd", new[] { "mounted", "mount", "updated" }, "mounted")]
    [InlineData("lantrens", new[] { "id", "lanterns", "lantern" }, "lanterns")]
    public void Of_names_as_near_the_one_sharing_most_letters_wins(string typed, string[] known, string expected) =>
        Assert.Equal(expected, Suggestions.Closest(typed, known));
}
