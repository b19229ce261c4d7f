/*
 * Tests how seen scene ids are remembered between runs. Each test points a SeenScenes at the same
 * path in its own temporary folder, drives Add, Contains and Flush, and then checks the file or
 * opens a second instance on it, which stands for the next run. The log recorder lives as long as
 * the test so that warnings raised while loading can be counted.
 */
using Render.Preferences;
using Tandrel.Engine.Services;
using Tandrel.Testing;

namespace Render.Tests.Preferences;

public sealed class SeenScenesTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");
    private readonly TempFolder _data = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
        _scope.Dispose();
    }

    private string FilePath => _data.File("g-seen");

    [Fact]
    public void Scenes_are_written_only_when_flushed_and_read_back_by_the_next_run()
    {
        var seen = new SeenScenes(FilePath, record: true);
        Assert.True(seen.Add("b"));
        Assert.True(seen.Add("a"));
        Assert.False(seen.Add("a"));
        Assert.False(seen.Add(""));
        Assert.False(File.Exists(FilePath));
        // Four calls leave two pending: the repeated "a" and the empty id were turned down.
        Assert.Equal(2, seen.PendingCount);

        seen.Flush();
        // With nothing pending the second flush writes nothing, so Writes stays at 1.
        seen.Flush();

        Assert.Equal(1, seen.Writes);
        var again = new SeenScenes(FilePath, record: true);
        Assert.True(again.Contains("a") && again.Contains("b") && !again.Contains("c"));
        Assert.Equal(0, again.PendingCount);
    }

    [Fact]
    public void A_run_that_does_not_record_keeps_the_scenes_in_memory_and_never_writes()
    {
        var seen = new SeenScenes(FilePath, record: false);
        seen.Add("a");
        seen.Flush();

        Assert.True(seen.Contains("a"));
        Assert.Equal(0, seen.Writes);
        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("{ \"scenes\": [ \"a\", ")]
    [InlineData("\u0001\u0002 binary")]
    [InlineData("{ \"scenes\": 5 }")]
    [InlineData("[ \"a\" ]")]
    public void A_damaged_file_counts_as_empty_with_a_warning_is_kept_aside_and_the_next_write_starts_afresh(string content)
    {
        File.WriteAllText(FilePath, content);

        var seen = new SeenScenes(FilePath, record: true);

        Assert.Equal(0, seen.Count);
        Assert.Single(_log.Entries, e => e.Level == Tandrel.Engine.Logging.LogLevel.Warning && e.Message.Contains(FilePath, StringComparison.Ordinal));
        // The damaged bytes move unchanged to exactly one sibling file, so the write below cannot
        // destroy them.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_data.Path, "g-seen.damaged.*"))));
        seen.Add("x");
        seen.Flush();
        Assert.True(new SeenScenes(FilePath, record: false).Contains("x"));
    }

    [Fact]
    public void Entries_that_are_no_uuids_are_left_out()
    {
        // Only non-empty strings count: of six entries, "a" and "c" remain, and the odd ones do
        // not spoil the rest.
        File.WriteAllText(FilePath, "{ \"scenes\": [ \"a\", 3, null, \"\", { \"b\": 1 }, \"c\" ] }");

        var seen = new SeenScenes(FilePath, record: true);

        Assert.Equal(2, seen.Count);
        Assert.True(seen.Contains("a") && seen.Contains("c"));
    }
}
