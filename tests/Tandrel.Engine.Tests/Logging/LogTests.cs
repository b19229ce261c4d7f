/*
 * Checks how log calls become entries and which sinks receive them. A recording sink is added, Log
 * is called, and the sink is removed in a finally block so that a failing call does not leave it
 * registered for later tests. Debug lines are decorated for display, while errors keep their text
 * as it is.
 */
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Tandrel.Engine.Tests.Logging;

public class LogTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private sealed class Recorder : ILogSink
    {
        public List<LogEntry> Entries { get; } = new();

        public bool WantsDebug { get; init; } = true;

        public void Write(in LogEntry entry) => Entries.Add(entry);
    }

    [Theory]
    [InlineData("/work/main/src/Tandrel.Render/App/Dispatcher.cs", "Render/App/Dispatcher")]
    [InlineData("/_/src/Tandrel.Engine/Loop/MainLoop.cs", "Engine/Loop/MainLoop")]
    [InlineData(@"C:\repo\src\Tandrel\Program.cs", "Tandrel/Program")]
    [InlineData("", "")]
    public void Source_names_are_the_project_relative_path_without_extension(string file, string expected)
    {
        // The path counts from below src, and the "Tandrel." prefix goes too; a project called
        // just Tandrel keeps its name, and an empty path gives an empty name.
        Assert.Equal(expected, Log.SourceName(file));
    }

    [Fact]
    public void Debug_lines_carry_time_colour_source_and_member_and_keep_the_message_apart()
    {
        var recorder = new Recorder();
        Log.AddSink(recorder);
        try
        {
            Log.Debug("hello", "/x/src/Tandrel.Render/App/Dispatcher.cs", "Next");
        }
        finally
        {
            Log.RemoveSink(recorder);
        }

        var entry = Assert.Single(recorder.Entries);
        Assert.Equal("hello", entry.Message);
        // The pattern leaves time and colour digits open, since they vary, but fixes the source,
        // the member and the message.
        Assert.Matches(@"^\.\d+\.\d{3} <color=#[0-9a-f]{6}>\[Render/App/Dispatcher:Next\] hello</color>$", entry.Line);
        // The colour depends on the source name alone, so asking twice gives the same one.
        Assert.Equal(Log.ColourOf("Render/App/Dispatcher"), Log.ColourOf("Render/App/Dispatcher"));
    }

    [Fact]
    public void Errors_are_written_unformatted_and_debug_lines_skip_sinks_that_do_not_want_them()
    {
        var quiet = new Recorder { WantsDebug = false };
        Log.AddSink(quiet);
        try
        {
            Log.Debug("not for you");
            Log.Error("disk full query=sys");
        }
        finally
        {
            Log.RemoveSink(quiet);
        }

        // Single also proves that the debug line was held back, as both calls went to the same
        // sink.
        var entry = Assert.Single(quiet.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("disk full query=sys", entry.Line);
    }
}
