/*
 * Checks what the play command promises to a shell: its help, its exit codes, the reason a
 * headless run stops, and where the trace, state and screenshot go. Each test starts its runs
 * through CommandLineRun.Of and reads the exit code, the two output streams and the files left
 * behind. Runs that are meant to play get a temporary data directory, which also holds the paths
 * that are made unwritable on purpose.
 */
using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Commands;

public class PlayCommandTests
{
    [Fact]
    public void Help_lists_the_play_command_and_exits_0()
    {
        var run = CommandLineRun.Of("--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("play", run.Output);

        var play = CommandLineRun.Of("play", "--help");
        Assert.Equal(0, play.ExitCode);
        Assert.Contains("--headless", play.Output);
        Assert.Contains("--trace", play.Output);
    }

    /// <summary>
    /// The limits --frames, --seconds and --until-idle exclude one another in the pairs tried here;
    /// a rate of zero, a negative frame count, a blank language and an unknown command are refused
    /// by the parser as well.
    /// </summary>
    [Theory]
    [InlineData("play", "--bogus")]
    [InlineData("play", "--headless", "--fps", "0")]
    [InlineData("play", "--headless", "--fps", "fast")]
    [InlineData("play", "--headless", "--frames", "3", "--seconds", "1")]
    [InlineData("play", "--headless", "--frames", "-1")]
    [InlineData("play", "--headless", "--frames", "3", "--until-idle")]
    [InlineData("play", "--headless", "--lang", " ")]
    [InlineData("fly")]
    public void A_command_line_that_does_not_parse_exits_2_with_a_usage_message(params string[] args)
    {
        var run = CommandLineRun.Of(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.Error);
    }

    /// <summary>
    /// Two seconds at 20 frames a second make 40 frames. With no limit given the run stops once the
    /// story is idle, which is frame 150 for this fixture, so a change to the story's timing moves
    /// that number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "10" }, 10, "frames")]
    [InlineData(new[] { "--seconds", "2", "--fps", "20" }, 40, "seconds")]
    [InlineData(new string[0], 150, "idle")]
    public void A_headless_run_ends_its_trace_with_the_reason_it_stopped(string[] limit, long frames, string reason)
    {
        using var data = new TempFolder();
        var run = CommandLineRun.Of(new[] { "play", Fixtures.Story, "--headless", "--trace", "-", "--data-dir", data.Path }.Concat(limit).ToArray());

        Assert.Equal(0, run.ExitCode);
        // The trace goes to standard output, and its end event must be the last line there, after
        // anything the frames wrote.
        var end = JObject.Parse(run.OutputLines.Last());
        Assert.Equal("end", (string?)end["kind"]);
        Assert.Equal(reason, (string?)end["reason"]);
        Assert.Equal(frames, (long)end["frame"]!);
    }

    [Theory]
    [InlineData("--trace", "Cannot write the trace to ")]
    [InlineData("--state", "Cannot write the state to ")]
    [InlineData("--screenshot", "Cannot write the screenshot to ")]
    public void An_output_file_that_cannot_be_written_exits_2_with_a_clear_message(string option, string message)
    {
        using var data = new TempFolder();
        // A regular file stands where the path needs a folder, so opening "blocker/out" fails
        // whatever rights the user running the tests has.
        var blocker = System.IO.Path.Combine(data.Path, "blocker");
        File.WriteAllText(blocker, "a file where a folder is needed");
        var run = CommandLineRun.Of("play", "--headless", "--frames", "2", "--data-dir", data.Path, option, System.IO.Path.Combine(blocker, "out"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void The_trace_can_go_to_a_file()
    {
        using var data = new TempFolder();
        var file = System.IO.Path.Combine(data.Path, "out", "trace.jsonl");
        // The folder has to exist before the run, because the command makes none for its output
        // files.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        var run = CommandLineRun.Of("play", Fixtures.Story, "--headless", "--frames", "3", "--trace", file, "--data-dir", data.Path);

        Assert.Equal(0, run.ExitCode);
        // With the trace sent to a file nothing else may reach standard output, so scripts can
        // rely on it being empty.
        Assert.Equal("", run.Output);
        Assert.Contains("\"reason\":\"frames\"", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("--trace", "the trace", false)]
    [InlineData("--state", "the state", true)]
    [InlineData("--screenshot", "the screenshot", true)]
    public void An_output_file_in_a_missing_folder_exits_2_and_no_folder_is_made(string option, string what, bool playsFirst)
    {
        using var data = new TempFolder();
        var missing = System.IO.Path.Combine(data.Path, "no", "such");
        var file = System.IO.Path.Combine(missing, "out");
        var trace = data.File("trace.jsonl");
        // The --trace case already spends that option on the failing path, so --debug fills both
        // remaining places. The other two cases also ask for a trace in a folder that exists,
        // which tells afterwards whether the game ran to its end.
        var run = CommandLineRun.Of("play", Fixtures.Story, "--headless", "--frames", "2", "--data-dir", data.Path, option, file,
            option == "--trace" ? "--debug" : "--trace", option == "--trace" ? "--debug" : trace);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"Cannot write {what} to {file}: there is no folder {missing}.", run.Error);
        // The topmost missing folder is looked for, so a path made only halfway down would be
        // noticed too.
        Assert.False(Directory.Exists(System.IO.Path.Combine(data.Path, "no")));
        // State and screenshot fail like any unwritable file: after the run, with the trace ended.
        Assert.Equal(playsFirst, File.Exists(trace) && File.ReadAllText(trace).Contains("\"kind\":\"end\"", StringComparison.Ordinal));
    }
}
