/*
 * Tests Wildcard.Match, the matcher for patterns with *, ? and the ~ escape, in three ways.
 * Hand-picked pairs fix the rules, random pairs are compared with an equivalent regular
 * expression, and one long pattern goes past 64 characters. The matcher is static, so the cases
 * share no state.
 */
using System.Text.RegularExpressions;
using Render.Formulan.Functions;

namespace Render.Tests.Formulan;

public class WildcardTests
{
    /// <summary>
    /// A tilde makes the following * or ? literal, while one at the end of the pattern stands for
    /// itself. Rows such as "aaaab" with "*aab" need the matcher to move on after a partial match.
    /// </summary>
    [Theory]
    [InlineData("apple", "apple", true)]
    [InlineData("Apple", "aPPLE", true)]
    [InlineData("apple", "app", false)]
    [InlineData("apple", "a*", true)]
    [InlineData("apple", "*e", true)]
    [InlineData("apple", "*p*", true)]
    [InlineData("apple", "a*p*e", true)]
    [InlineData("apple", "a*x*e", false)]
    [InlineData("apple", "?pple", true)]
    [InlineData("apple", "a??le", true)]
    [InlineData("apple", "a???le", false)]
    [InlineData("apple", "*??p?e", true)]
    [InlineData("ab", "a*b*", true)]
    [InlineData("ab", "*a*b", true)]
    [InlineData("aba", "a*a", true)]
    [InlineData("a", "a*a", false)]
    [InlineData("", "*", true)]
    [InlineData("", "", true)]
    [InlineData("", "?", false)]
    [InlineData("x", "**", true)]
    [InlineData("a*b", "a~*b", true)]
    [InlineData("axb", "a~*b", false)]
    [InlineData("a?", "a~?", true)]
    [InlineData("ab", "a~?", false)]
    [InlineData("a~", "a~", true)]
    [InlineData("mississippi", "*sip*", true)]
    [InlineData("mississippi", "m*iss*ppi", true)]
    [InlineData("mississippi", "*issip?i", true)]
    [InlineData("aaaab", "*aab", true)]
    [InlineData("abcabd", "*abd", true)]
    public void Patterns_match_whole_texts_ignoring_case(string text, string pattern, bool expected) =>
        Assert.Equal(expected, Wildcard.Match(text, pattern));

    [Theory]
    [InlineData("abA", "ab*?", 12, 8)]
    [InlineData("ab", "aaab*", 24, 12)]
    public void Matching_agrees_with_a_regular_expression_on_random_cases(string textLetters, string patternLetters, int textLength, int patternLength)
    {
        // The fixed seed repeats the same 3000 pairs on each run of a given runtime, so a failure
        // can be replayed.
        var random = new Random(7);
        for (var n = 0; n < 3000; n++)
        {
            var text = new string(Enumerable.Range(0, random.Next(0, textLength)).Select(_ => textLetters[random.Next(textLetters.Length)]).ToArray());
            var pattern = new string(Enumerable.Range(0, random.Next(0, patternLength)).Select(_ => patternLetters[random.Next(patternLetters.Length)]).ToArray());
            // No ~ occurs in the pattern letters, so this translation needs no escape rule.
            var regex = "^" + string.Concat(pattern.Select(c => c switch { '*' => ".*", '?' => ".", _ => Regex.Escape(c.ToString()) })) + "$";

            Assert.True(Regex.IsMatch(text, regex, RegexOptions.IgnoreCase | RegexOptions.Singleline) == Wildcard.Match(text, pattern), $"{text} ~ {pattern}");
        }
    }

    [Fact]
    public void A_piece_longer_than_64_with_question_marks_is_found()
    {
        // 50 times 3 makes a piece of 150 characters.
        var piece = string.Concat(Enumerable.Repeat("ab?", 50));
        var text = "zz" + string.Concat(Enumerable.Repeat("abx", 50)) + "zz";

        Assert.True(Wildcard.Match(text, "*" + piece + "*"));
        // Only the last "abx" is followed by "zz", so one letter changes and 49 of the 50 needed
        // repeats remain.
        Assert.False(Wildcard.Match(text.Replace("abxzz", "acxzz"), "*" + piece + "*"));
    }
}
