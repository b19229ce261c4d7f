using System.Text.RegularExpressions;
using Tandrel.Engine.Logging;

namespace Tandrel.Host;

/// <summary>
/// Log lines on standard error: errors and warnings always, debug lines when asked for. On a terminal
/// the colour tag of debug lines becomes terminal colour; elsewhere it is written as it stands.
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _error;
    private readonly bool _colour;
    private readonly object _gate = new();

    public ConsoleLogSink(TextWriter error, bool debug, bool colour)
    {
        _error = error;
        WantsDebug = debug;
        _colour = colour;
    }

    public bool WantsDebug { get; }

    public void Write(in LogEntry entry)
    {
        var line = entry.Level switch
        {
            LogLevel.Debug => _colour ? ToTerminalColour(entry.Line) : WithoutColour(entry.Line),
            LogLevel.Warning => "warning: " + entry.Line,
            _ => "error: " + entry.Line,
        };
        lock (_gate)
            _error.WriteLine(line);
    }

    internal static string WithoutColour(string line) => ColourTag().Replace(line, m => m.Groups[2].Value);

    internal static string ToTerminalColour(string line) =>
        ColourTag().Replace(line, m =>
        {
            var hex = m.Groups[1].Value;
            var r = Convert.ToInt32(hex[..2], 16);
            var g = Convert.ToInt32(hex[2..4], 16);
            var b = Convert.ToInt32(hex[4..6], 16);
            return $"\u001b[38;2;{r};{g};{b}m{m.Groups[2].Value}\u001b[0m";
        });

    // Lazy, so two coloured parts of one line each keep their own colour.
    [GeneratedRegex("<color=#([0-9a-fA-F]{6})>(.*?)</color>", RegexOptions.Singleline)]
    private static partial Regex ColourTag();
}
