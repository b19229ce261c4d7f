/*
 * Feeds the command line documents and formulas whose cost is far larger than their size, and
 * checks the message or result that comes back. The runs go through ChildProcessRun, so exhausted
 * memory or an endless loop ends the child and not the test runner. A run past Timeout is killed
 * and surfaces as a TimeoutException, which fails the test before its assertions are reached.
 */
using System.IO.Compression;
using System.Text;

namespace Tandrel.Cli.Tests.Commands;

/// <summary>Small hostile inputs end quickly, with a clear message, inside a 1 GB heap.</summary>
public sealed class BoundedInputTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void An_archive_whose_document_inflates_past_512_MB_is_refused_while_reading()
    {
        var path = _dir.File("bomb.ab");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var stream = zip.CreateEntry("Assets/AssetBundleResources/game.json", CompressionLevel.Fastest).Open())
        {
            // One text of 600 MB: reading it as a value would take more than the whole heap.
            stream.Write("{\"a\": \""u8);
            var chunk = new byte[1 << 20];
            Array.Fill(chunk, (byte)'a');
            // 600 chunks of 1 MB pass the 512 MB limit, yet one repeated letter deflates to a
            // small archive.
            for (var i = 0; i < 600; i++)
                stream.Write(chunk);
            stream.Write("\"}"u8);
        }

        var run = ChildProcessRun.Of(Timeout, "check", path);

        Assert.Equal((3, $"game.json in {path} cannot be read: it holds more than 512 MB, the most a game document may hold"), (run.ExitCode, run.Error.Trim()));
    }

    [Fact]
    public void A_document_that_never_ends_is_refused_at_its_first_character()
    {
        var path = _dir.File("game.json");
        // The device yields zero bytes without end, so the test passes only if reading stops early
        // and does not wait for the end of the file.
        File.CreateSymbolicLink(path, "/dev/zero");

        var run = ChildProcessRun.Of(Timeout, "check", path);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("line 1, position 1: not valid JSON: expected a value, found the control character U+0000", run.Error);
    }

    [Fact]
    public void A_loop_of_100000_folders_is_reported_once_in_a_few_lines()
    {
        var json = new StringBuilder("{\"scenes\": [");
        // Folder i names i + 1 as its parent and the modulo sends folder 99,999 back to folder 0,
        // which closes the ring.
        for (var i = 0; i < 100_000; i++)
            json.Append(i == 0 ? "" : ",").Append($"{{\"uuid\": \"folder-{i}\", \"type\": \"folder\", \"seq\": 0, \"parent_uuid\": \"folder-{(i + 1) % 100_000}\"}}");
        File.WriteAllText(_dir.File("loop.json"), json.Append("]}").ToString());

        var run = ChildProcessRun.Of(Timeout, "check", _dir.File("loop.json"));

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.Output.Split('\n'), line => line.Contains("lies inside itself", StringComparison.Ordinal));
        Assert.True(run.Output.Length < 10_000, $"{run.Output.Length} characters of output");
    }

    /// <summary>
    /// In the second case each REPT stays under the limit with 9,000,000 characters; the 27,000,000
    /// they make together must be caught by CONCATENATE itself.
    /// </summary>
    [Theory]
    [InlineData("=REPT(\"a\",1e9)", "REPT: the text would be longer than 10,000,000 characters.")]
    [InlineData("=CONCATENATE(REPT(\"a\",9e6),REPT(\"a\",9e6),REPT(\"a\",9e6))", "CONCATENATE: the text would be longer than 10,000,000 characters.")]
    public void A_formula_building_a_huge_text_fails_with_the_engine_error(string formula, string message)
    {
        var run = ChildProcessRun.Of(Timeout, "eval", formula);

        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void A_long_wildcard_over_a_long_text_is_matched_in_seconds()
    {
        // The text holds no "b", so the count is 0. Trying the pattern afresh at each start would
        // cost about 4,000,000 × 40,000 comparisons.
        var run = ChildProcessRun.Of(Timeout, "eval", "=COUNTIF(REPT(\"a\",4000000),CONCATENATE(\"*\",REPT(\"a\",40000),\"b\"))");

        Assert.Equal(("0", ""), (run.Output.Trim(), run.Error));
        Assert.True(run.Elapsed < TimeSpan.FromSeconds(30), run.Elapsed.ToString());
    }
}
