/*
 * Plays a game with two webview jobs, one https and one file address, and reads the trace to see
 * that the first is written as an "open" line and the second is logged as an error while the run
 * still exits 0.
 */
using Newtonsoft.Json.Linq;

namespace Tandrel.Cli.Tests.Host;

public class WebviewTraceTests
{
    [Fact]
    public void A_headless_run_writes_the_address_a_web_view_job_opens_and_refuses_any_other_scheme()
    {
        using var data = new TempFolder();
        var game = System.IO.Path.Combine(data.Path, "game.json");
        File.WriteAllText(game, """
            { "app": { "uuid": "web", "default_lang": "en" }, "scenes": [ { "uuid": "s1", "type": "stay", "seq": 0, "mounted": [
              { "type": "webview", "openURL": "https://example.org/a?x=1" },
              { "type": "webview", "openURL": "file:///etc/passwd" } ] } ] }
            """);

        var run = CommandLineRun.Of("play", game, "--headless", "--frames", "5", "--trace", "-", "--data-dir", data.Path);

        Assert.Equal(0, run.ExitCode);
        var trace = run.OutputLines.Select(JObject.Parse).ToList();
        // Assert.Single also proves that the file address produced no "open" line.
        var open = Assert.Single(trace, e => (string?)e["kind"] == "open");
        // The address already has a query, so the added parameters are joined with "&".
        Assert.StartsWith("https://example.org/a?x=1&utm_source=app_platform_&utm_medium=", (string?)open["url"]);
        Assert.Contains(trace, e => (string?)e["kind"] == "log" && (string?)e["level"] == "error" && ((string?)e["text"])!.StartsWith("Refused to open file:///etc/passwd", StringComparison.Ordinal));
    }
}
