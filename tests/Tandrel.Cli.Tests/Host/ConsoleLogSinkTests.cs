/*
 * Checks how log lines carrying colour markup are written: as 24-bit escape sequences on a
 * terminal and as plain text elsewhere. The first test goes through a whole log entry and the
 * sink, the second through the two conversion methods alone.
 */
using Tandrel.Engine.Logging;
using Tandrel.Host;

namespace Tandrel.Cli.Tests.Host;

public class ConsoleLogSinkTests
{
    [Theory]
    [InlineData(false, ".0.500 [Render/App/Dispatcher:Play] next scene")]
    [InlineData(true, ".0.500 \u001b[38;2;")]
    public void A_debug_line_is_coloured_on_a_terminal_and_plain_elsewhere(bool terminal, string expectedStart)
    {
        var error = new StringWriter();
        var sink = new ConsoleLogSink(error, debug: true, colour: terminal);
        var entry = new LogEntry(LogLevel.Debug, "next scene", "/repo/src/Tandrel.Render/App/Dispatcher.cs", "Play", 0.5);
        // Makes sure the raw line has markup to begin with; without it the checks below would pass
        // for nothing.
        Assert.Contains("<color=#", entry.Line, StringComparison.Ordinal);

        sink.Write(entry);

        var written = error.ToString().TrimEnd();
        // The source part is taken from the entry itself. The terminal case has no such part, so
        // Replace leaves it alone.
        Assert.StartsWith(expectedStart.Replace("Render/App/Dispatcher", entry.Source, StringComparison.Ordinal), written, StringComparison.Ordinal);
        Assert.DoesNotContain("<color", written, StringComparison.Ordinal);
        Assert.DoesNotContain("</color>", written, StringComparison.Ordinal);
        Assert.EndsWith(terminal ? "next scene\u001b[0m" : "next scene", written, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "a x and b y")]
    [InlineData(true, "a \u001b[38;2;188;246;12mx\u001b[0m and b \u001b[38;2;0;0;128my\u001b[0m")]
    public void Two_coloured_parts_of_one_line_each_keep_their_own_colour(bool terminal, string expected)
    {
        // The hex pairs bc, f6 and 0c become 188, 246 and 12, and each closing tag becomes a
        // reset.
        const string line = "a <color=#bcf60c>x</color> and b <color=#000080>y</color>";

        Assert.Equal(expected, terminal ? ConsoleLogSink.ToTerminalColour(line) : ConsoleLogSink.WithoutColour(line));
    }
}
