/*
 * Launches the store as a separate process and judges it by what it leaves behind: the exit code,
 * the trace of events and the final state file. InitializeAsync seeds the server first, because
 * the child process reads the catalogue from it over HTTP. Store points the child at that server,
 * while StoreAt accepts another address, which the second test uses for a service that does not
 * answer.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Tandrel.DevServer.Service;
using Tandrel.DevServer.Tests.Support;

namespace Tandrel.DevServer.Tests;

/// <summary>`tandrel store --env dev` run headless by a script against the seeded development server: the whole loop of the store.</summary>
public sealed class StoreRunTests : IAsyncLifetime
{
    // Design pixels of the Main list: row N's buttons are at y = 196 + 100 N.
    private const float DownloadX = 1535;
    private const float Row0 = 196;

    private readonly ServiceHost _host = new(DemoSeed.DefaultFolder);
    /// <summary>
    /// Holds the script, the trace, the state and the child's data folder. It is new for each test,
    /// so no run starts with an earlier run's downloads.
    /// </summary>
    private readonly TempFolder _run = new();

    public async Task InitializeAsync()
    {
        await _host.InitializeAsync();
        DemoSeed.Seed(_host.Server, "demo-pass", _ => { });
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _run.Dispose();
    }

    [Fact]
    public void A_scripted_run_downloads_the_featured_game_plays_it_leaves_it_and_starts_the_second_game_clean_from_the_store()
    {
        var script = _run.File("input.txt");
        // Times are seconds into the run, and each step relies on the one before: the download
        // begun at 1.0 must be done and the game playing by 3.0, when escape opens the menu. The
        // last click lands at y = 196 + 200 = 396, the button of row 2.
        File.WriteAllText(script, $"""
            at 1.0 click {DownloadX} {Row0}
            # the menu of the featured game, then its Quit button
            at 3.0 down escape
            at 3.1 up escape
            at 4.0 click 960 630
            at 5.0 click {DownloadX} {Row0 + 200}
            """);
        var trace = _run.File("trace.jsonl");
        var state = _run.File("state.json");

        var (code, error) = Store("--headless", "--seconds", "7", "--input", script, "--trace", trace, "--state", state, "--data-dir", _run.File("data"));

        // Passes the child's output as the message, so a failed run explains itself.
        Assert.True(code == 0, error);
        var lines = File.ReadAllLines(trace).Select(JObject.Parse).Where(l => (string?)l["kind"] != "log").ToList();
        // Shortens a trace line to one phrase: a handover to the player with uuid duskwren and an
        // archive becomes "handover player duskwren archive", one to the store just "handover
        // store". A kind without a case of its own, such as "end", stands for itself.
        string Describe(JObject l) => (string?)l["kind"] switch
        {
            "page" => "page " + l["page"],
            "download" => "download " + l["uuid"] + " " + l["action"],
            "handover" => "handover " + l["to"] + ((string?)l["to"] == "player" ? " " + l["uuid"] + (l.Value<bool>("archive") ? " archive" : "") : ""),
            "scene" => "scene " + l["name"],
            "plugin" => "plugin " + l["id"] + " " + l["action"],
            var other => other!,
        };
        // Audio and progress lines are dropped because the story compares exact order and count;
        // progress gets its own check below.
        var story = lines.Select(Describe).Where(l => !l.StartsWith("audio", StringComparison.Ordinal) && !l.EndsWith(" progress", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "page Main",
            "download duskwren start", "download duskwren done", "handover player duskwren archive", "scene Title",
            "plugin menu open", "plugin menu close",
            "handover store", "page Main",
            $"download {DemoSeed.TidePoolStoreUuid} start", $"download {DemoSeed.TidePoolStoreUuid} done", $"handover player {DemoSeed.TidePoolStoreUuid} archive", "scene Title",
            "end",
        }, story);
        var progress = lines.Where(l => (string?)l["kind"] == "download" && (string?)l["action"] == "progress").ToList();
        // Assert.All passes on an empty list, so at least one progress line is required first.
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.True((long)p["bytes"]! > 0 && (int)p["percent"]! is >= 0 and <= 100));

        var final = JObject.Parse(File.ReadAllText(state));
        // One start at launch and one on return from the first game, matching the two "page Main"
        // lines of the story.
        Assert.Equal(2, (int)final.SelectToken("store.storeStarts")!);
        // The second game plays with nothing of the first: its own elements, no plugin left open.
        Assert.Empty((JArray)final["plugins"]!);
        // An element without text counts as empty text and passes.
        Assert.DoesNotContain(final["elements"]!, e => ((string?)e["text"] ?? "").Contains("Lantern", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreachable_service_shows_the_message_and_the_run_ends_when_idle()
    {
        var state = _run.File("state.json");

        // No --seconds is given, so the run has to end by itself; otherwise StoreAt kills it after
        // two minutes and throws.
        var (code, error) = StoreAt("http://127.0.0.1:9", "--headless", "--state", state, "--data-dir", _run.File("data"), "--screenshot", _run.File("shot.png"));

        Assert.True(code == 0, error);
        var final = JObject.Parse(File.ReadAllText(state));
        Assert.Equal("Main", (string?)final.SelectToken("store.page"));
        // The list must hold exactly this one game, although the service gave no answer.
        Assert.Equal(new[] { "Duskwren" }, final.SelectToken("store.games")!.Select(g => (string?)g));
        Assert.False(string.IsNullOrWhiteSpace((string?)final.SelectToken("store.message")));
        Assert.True(File.Exists(_run.File("shot.png")));
    }

    private (int Code, string Error) Store(params string[] args) => StoreAt(null, args);

    private (int Code, string Error) StoreAt(string? dev, params string[] args)
    {
        // Redirecting the streams and setting an environment variable both require UseShellExecute
        // to be off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tandrel.dll"));
        start.ArgumentList.Add("store");
        start.ArgumentList.Add("--env");
        start.ArgumentList.Add("dev");
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["TANDREL_DEV_URL"] = dev ?? _host.Server.BaseAddress;
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks, and would
        // then never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Ending the whole process tree closes the pipes, which lets the error text read below
            // complete.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("tandrel store did not end: " + error.Result);
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }
}
