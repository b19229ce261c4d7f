using System.Buffers;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tandrel.Host.Scripting;

/// <summary>
/// Reads an input script: one event per line, "#" starts a comment, times in simulated seconds from
/// the start.
/// <code>
/// at 1.0 click                 (the centre of the screen)
/// at 1.0 click 960 540
/// at 2.0 down space            (keys: space, ctrl, z, escape, up, down, pageup, pagedown, f3, f5, f9, f12, a-z)
/// at 3.6 up space
/// at 4.0 press 100 100
/// at 4.2 release 100 100
/// at 5.0 drag X1 Y1 X2 Y2 SECONDS
/// at 6.0 type TEXT
/// at 7.0 wheel DY [X Y]        (notches, up when positive; the centre of the screen by default)
/// </code>
/// Events come back ordered by time; events at the same time keep the order of their lines.
/// </summary>
public static partial class InputScript
{
    // In the order the message of an unknown key lists them.
    private static readonly string[] KeyNames = { "space", "ctrl", "z", "escape", "up", "down", "pageup", "pagedown", "f3", "f5", "f9", "f12" };

    private static readonly string KnownKeys = string.Join(", ", KeyNames) + " and a-z";

    public static readonly IReadOnlySet<string> NamedKeys = new HashSet<string>(KeyNames, StringComparer.Ordinal);

    /// <summary>Times, durations and coordinates lie within this much either way of zero.</summary>
    public const double MaxMagnitude = 1_000_000;

    private static readonly SearchValues<char> StrayControls = SearchValues.Create(
        Enumerable.Range(0, 0x20).Append(0x7F).Select(c => (char)c).Where(c => !char.IsWhiteSpace(c)).ToArray());

    public static IReadOnlyList<ScriptedInput> Load(string path)
    {
        if (Directory.Exists(path))
            throw new InputScriptException($"{path}: is a folder, not an input script file.");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script ({e.Message}).");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static IReadOnlyList<ScriptedInput> Parse(string text, string name = "input")
    {
        var events = new List<ScriptedInput>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            var content = (hash >= 0 ? line[..hash] : line).Trim();
            if (content.Length == 0)
                continue;
            // A stray NUL or other control character would otherwise stick to a word and blame the wrong one.
            var control = content.IndexOfAny(StrayControls);
            if (control >= 0)
                throw new InputScriptException($"{name} line {i + 1}: the control character U+{(int)content[control]:X4} has no place in an input script.");
            events.Add(ParseLine(content, i + 1, name));
        }
        return events.OrderBy(e => e.At).ThenBy(e => e.Line).ToList();
    }

    private static ScriptedInput ParseLine(string content, int lineNumber, string name)
    {
        ScriptedInput Fail(string why) => throw new InputScriptException($"{name} line {lineNumber}: {why} (in \"{content}\").");

        var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 3 || words[0] != "at")
            Fail("expected \"at SECONDS EVENT ...\"");
        if (!TryNumber(words[1], out var at) || at < 0)
            Fail($"\"{words[1]}\" is not a time in seconds from 0 to {MaxMagnitude:0}");

        float Coordinate(int index) =>
            TryNumber(words[index], out var v) ? (float)v : throw new InputScriptException($"{name} line {lineNumber}: \"{words[index]}\" is not a coordinate from -{MaxMagnitude:0} to {MaxMagnitude:0} (in \"{content}\").");

        void Expect(int count, string usage)
        {
            if (words.Length != count)
                Fail("expected \"" + usage + "\"");
        }

        var verb = words[2];
        switch (verb)
        {
            case "click":
                if (words.Length == 3)
                    return new ScriptedInput(at, ScriptedInputKind.Click) { X = 960, Y = 540, Line = lineNumber };
                Expect(5, "click [X Y]");
                return new ScriptedInput(at, ScriptedInputKind.Click) { X = Coordinate(3), Y = Coordinate(4), Line = lineNumber };
            case "down":
            case "up":
                Expect(4, verb + " KEY");
                var key = words[3].ToLowerInvariant();
                if (!NamedKeys.Contains(key) && !(key.Length == 1 && key[0] is >= 'a' and <= 'z'))
                    Fail($"unknown key \"{words[3]}\"; keys are {KnownKeys}");
                return new ScriptedInput(at, verb == "down" ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp) { Key = key, Line = lineNumber };
            case "press":
            case "release":
                Expect(5, verb + " X Y");
                return new ScriptedInput(at, verb == "press" ? ScriptedInputKind.Press : ScriptedInputKind.Release) { X = Coordinate(3), Y = Coordinate(4), Line = lineNumber };
            case "drag":
                Expect(8, "drag X1 Y1 X2 Y2 SECONDS");
                if (!TryNumber(words[7], out var seconds) || seconds < 0)
                    Fail($"\"{words[7]}\" is not a duration in seconds from 0 to {MaxMagnitude:0}");
                return new ScriptedInput(at, ScriptedInputKind.Drag)
                {
                    X = Coordinate(3), Y = Coordinate(4), ToX = Coordinate(5), ToY = Coordinate(6), Seconds = seconds, Line = lineNumber,
                };
            case "wheel":
                if (words.Length != 4 && words.Length != 6)
                    Fail("expected \"wheel DY [X Y]\"");
                if (!TryNumber(words[3], out var notches) || notches == 0)
                    Fail($"\"{words[3]}\" is not a number of wheel notches from -{MaxMagnitude:0} to {MaxMagnitude:0} other than 0");
                return words.Length == 4
                    ? new ScriptedInput(at, ScriptedInputKind.Wheel) { X = 960, Y = 540, Notches = (float)notches, Line = lineNumber }
                    : new ScriptedInput(at, ScriptedInputKind.Wheel) { X = Coordinate(4), Y = Coordinate(5), Notches = (float)notches, Line = lineNumber };
            case "type":
                // The text is the rest of the line after the verb, spaces inside kept.
                var typed = TypedText().Match(content);
                return new ScriptedInput(at, ScriptedInputKind.Type) { Text = typed.Groups[1].Value.Trim(), Line = lineNumber };
            default:
                return Fail($"unknown event \"{verb}\"; events are click, down, up, press, release, drag, type and wheel");
        }
    }

    [GeneratedRegex(@"^at\s+\S+\s+type(?:\s(.*))?$", RegexOptions.Singleline)]
    private static partial Regex TypedText();

    private static bool TryNumber(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && Math.Abs(value) <= MaxMagnitude;
}
