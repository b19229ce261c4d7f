using System.Text.RegularExpressions;
using Tandrel.Engine.Logging;

namespace Render.Utils;

/// <summary>
/// Runs regular expressions over text that comes from game documents. Every expression of the player
/// is compiled once with <see cref="TimeoutMilliseconds"/> as its match time limit, so hostile text
/// cannot hang a frame; a time-out is logged and reads as no match.
/// </summary>
public static class SafeRegex
{
    public const int TimeoutMilliseconds = 200;

    public static Match Match(Regex regex, string input)
    {
        try
        {
            return regex.Match(input);
        }
        catch (RegexMatchTimeoutException e)
        {
            TimedOut(e);
            return System.Text.RegularExpressions.Match.Empty;
        }
    }

    public static bool IsMatch(Regex regex, string input)
    {
        try
        {
            return regex.IsMatch(input);
        }
        catch (RegexMatchTimeoutException e)
        {
            TimedOut(e);
            return false;
        }
    }

    /// <summary>Every match, or none at all when the search times out part-way.</summary>
    public static IReadOnlyList<Match> Matches(Regex regex, string input)
    {
        try
        {
            var found = regex.Matches(input);
            return found.Count == 0 ? Array.Empty<Match>() : found;
        }
        catch (RegexMatchTimeoutException e)
        {
            TimedOut(e);
            return Array.Empty<Match>();
        }
    }

    /// <summary>The input unchanged when the search times out.</summary>
    public static string Replace(Regex regex, string input, MatchEvaluator evaluator)
    {
        try
        {
            return regex.Replace(input, evaluator);
        }
        catch (RegexMatchTimeoutException e)
        {
            TimedOut(e);
            return input;
        }
    }

    /// <summary>The input unchanged when the search times out.</summary>
    public static string Replace(Regex regex, string input, string replacement, int count)
    {
        try
        {
            return regex.Replace(input, replacement, count);
        }
        catch (RegexMatchTimeoutException e)
        {
            TimedOut(e);
            return input;
        }
    }

    // The input is not logged: it may be long, and it is what made the expression slow.
    private static void TimedOut(RegexMatchTimeoutException e) =>
        Log.Error($"A regular expression took longer than {e.MatchTimeout.TotalMilliseconds} ms and was abandoned: {e.Pattern}");
}
