/*
 * Rewrites the parser's error messages by matching their English text. Describe hands each message
 * to Reword, which returns a new sentence and, where there is one, the token at fault; IndexOf
 * then finds that token in the raw arguments to give the sentence a place in the order. The
 * patterns depend on the library's exact wording: a message that matches none of them is passed on
 * unchanged and sorted last.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Text.RegularExpressions;
using Render.Utils;

namespace Tandrel.Commands;

/// <summary>
/// Says what is wrong with a command line in plain words: no .NET type names, a suggestion for a misspelt
/// command or option, and the problems in the order they stand on the line.
/// </summary>
public static partial class ParseErrorWording
{
    /// <summary>
    /// The args must be the ones that were parsed, since positions are found by comparing tokens
    /// with them.
    /// </summary>
    public static IReadOnlyList<string> Describe(ParseResult parsed, IReadOnlyList<string> args)
    {
        var command = parsed.CommandResult.Command;
        var unknownOptions = new HashSet<int>();
        var lines = new List<(int Position, string Text)>();
        foreach (var error in parsed.Errors)
        {
            var (token, text) = Reword(error.Message, command);
            // A message without a token, or with one that is not found in args, gets int.MaxValue
            // and so sorts after those with a place.
            var position = token == null ? int.MaxValue : IndexOf(args, token);
            if (token != null && token.StartsWith('-') && text.StartsWith("Unknown option", StringComparison.Ordinal))
                unknownOptions.Add(position);
            lines.Add((position, text));
        }
        // Without a command the root asks for one; the misspelt command says more.
        if (lines.Count > 1)
            lines.RemoveAll(l => l.Text.StartsWith(RequiredCommand, StringComparison.Ordinal));
        // The value after an unknown option belongs to it, not to the command.
        lines.RemoveAll(l => l.Position != int.MaxValue && unknownOptions.Contains(l.Position - 1) && l.Text.StartsWith("Unexpected argument", StringComparison.Ordinal));
        // OrderBy is stable, so lines with the same position keep the parser's order. Distinct
        // then drops a sentence that two errors led to.
        return lines.OrderBy(l => l.Position).Select(l => l.Text).Distinct().ToList();
    }

    /// <summary>
    /// Describe recognises the line by this prefix, so Reword has to build it from the same
    /// constant.
    /// </summary>
    private const string RequiredCommand = "Give a command: ";

    /// <summary>
    /// The first pattern that matches wins. Take `play --sped 5`: '--sped' becomes an unknown
    /// option at position 1 and '5' an unexpected argument at position 2, and Describe drops the
    /// second because 2 - 1 is the position of the first.
    /// </summary>
    private static (string? Token, string Text) Reword(string message, Command command)
    {
        if (CannotParse().Match(message) is { Success: true } parse)
        {
            // The type name is used only to choose the wording: 'abc' for --fps with a type naming
            // Int32 gives "--fps needs a whole number, not 'abc'."
            var (value, option, type) = (parse.Groups[1].Value, parse.Groups[2].Value, parse.Groups[3].Value);
            var wanted = Kind(type);
            var text = value.StartsWith('-')
                ? $"{option} needs {wanted} after it; '{value}' is an option."
                : $"{option} needs {wanted}, not '{value}'.";
            return (value, text);
        }
        if (Unrecognised().Match(message) is { Success: true } unrecognised)
            return Unknown(unrecognised.Groups[1].Value, command);
        if (UnknownOption().Match(message) is { Success: true } unknown)
            return Unknown(unknown.Groups[1].Value, command);
        if (message.StartsWith("Required command was not provided", StringComparison.Ordinal))
            return (null, RequiredCommand + string.Join(", ", command.Subcommands.Select(c => c.Name)) + ".");
        // This has to come before the "Required argument missing" test below, because the message
        // for an option starts with the same words and would be taken for a missing command
        // argument.
        if (MissingValue().Match(message) is { Success: true } missingValue)
        {
            var name = missingValue.Groups[1].Value;
            // The message may name the option by an alias, so both are searched. An option without
            // a help name gets no bracketed form; --fps gives "--fps needs a value (N) after it."
            var option = command.Options.FirstOrDefault(o => o.Name == name || o.Aliases.Contains(name));
            var form = option?.HelpName is { } helpName ? $" ({helpName})" : "";
            return (name, $"{name} needs a value{form} after it.");
        }
        // The usage text is cut at the first " [", which leaves the part before the first
        // bracketed item.
        if (message.StartsWith("Required argument missing", StringComparison.Ordinal))
            return (null, $"{CommandUsage.Of(command).Split(" [")[0]}: an argument is missing (see the usage line below).");
        return (null, message);
    }

    /// <summary>
    /// Describe tests how these sentences begin ("Unknown option", "Unexpected argument"), so
    /// rewording them here changes what it filters out.
    /// </summary>
    private static (string Token, string Text) Unknown(string token, Command command)
    {
        if (token.StartsWith('-'))
        {
            // Only names and aliases starting with two dashes are offered, and hidden options are
            // never suggested.
            var names = command.Options.Where(o => !o.Hidden).SelectMany(o => o.Aliases.Prepend(o.Name)).Where(n => n.StartsWith("--", StringComparison.Ordinal));
            return (token, $"Unknown option '{token}'{Suggestions.DidYouMean(token, names)}.");
        }
        // Only the root expects a command name here; below it, a stray word is an extra argument.
        if (command is RootCommand)
        {
            var names = command.Subcommands.Select(c => c.Name);
            return (token, $"Unknown command '{token}'{Suggestions.DidYouMean(token, names)}.");
        }
        return (token, $"Unexpected argument '{token}'.");
    }

    /// <summary>
    /// Substring tests also catch nullable types, whose full name contains that of the inner type:
    /// a long? option still gives "a whole number".
    /// </summary>
    private static string Kind(string type) => type switch
    {
        _ when type.Contains("Int32", StringComparison.Ordinal) || type.Contains("Int64", StringComparison.Ordinal) => "a whole number",
        _ when type.Contains("Double", StringComparison.Ordinal) || type.Contains("Single", StringComparison.Ordinal) => "a number",
        _ when type.Contains("Boolean", StringComparison.Ordinal) => "true or false",
        _ => "a value",
    };

    private static int IndexOf(IReadOnlyList<string> args, string token)
    {
        for (var i = 0; i < args.Count; i++)
        {
            // The second test finds `--fps=abc` for the token `--fps`. The first match wins, so a
            // token that is repeated on the line gets its first position.
            if (args[i] == token || args[i].StartsWith(token + "=", StringComparison.Ordinal))
                return i;
        }
        return int.MaxValue;
    }

    /// <summary>
    /// Singleline lets the value contain line breaks, and the closing full stop is optional.
    /// </summary>
    [GeneratedRegex("^Cannot parse argument '(.*)' for option '(.*)' as expected type '(.*)'\\.?$", RegexOptions.Singleline)]
    private static partial Regex CannotParse();

    [GeneratedRegex("^Required argument missing for option: '(.*)'\\.?$", RegexOptions.Singleline)]
    private static partial Regex MissingValue();

    [GeneratedRegex("^Unrecognized command or argument '(.*)'\\.?$", RegexOptions.Singleline)]
    private static partial Regex Unrecognised();

    [GeneratedRegex("^Unknown option '(.*)'\\.?$", RegexOptions.Singleline)]
    private static partial Regex UnknownOption();
}
