/*
 * Checks how a webview job turns the authored openURL into the address the player opens. The
 * theory on queries calls WebviewUrl.Build directly; the other tests play a one-scene story whose
 * mounted hook holds the job. Those subscribe to PlayerEvents.UrlOpened after Start and before
 * stepping, since the job runs during the two steps, and then look at what was collected and
 * logged.
 */
using Render.Scenes.Jobs.WebviewJob;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class WebviewJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Authored utm_source and utm_medium are dropped and the player's pair goes last. A repeated
    /// key folds into its first place with a comma, so a=1&amp;b=2&amp;a=3 gives a=1,3&amp;b=2.
    /// Values come out percent-decoded, with + as a space, and a later ? or = stays as text.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/p", "https://a.example/p?utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?utm_source=x&a=1", "https://a.example/p?a=1&utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?utm_medium=y&utm_source=x", "https://a.example/p?utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?a=1&b=2&a=3", "https://a.example/p?a=1,3&b=2&utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?q=a%20b&r=%E4%BD%A0+x", "https://a.example/p?q=a b&r=你 x&utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?x=1=2", "https://a.example/p?x=1=2&utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?flag&a=1", "https://a.example/p?flag&a=1&utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?", "https://a.example/p?utm_source=S&utm_medium=M")]
    [InlineData("https://a.example/p?a=1?b=2", "https://a.example/p?a=1?b=2&utm_source=S&utm_medium=M")]
    public void The_query_keeps_its_pairs_and_gets_the_player_tracking_pair(string authored, string opened) =>
        Assert.Equal(opened, WebviewUrl.Build(authored, "S", "M"));

    /// <summary>
    /// The url is spliced into single-quoted JSON, so it must hold no single quote; extra has to
    /// bring its own leading comma.
    /// </summary>
    private static HeadlessPlayer Play(string url, string extra = "") => new HeadlessPlayer(Stories.With(
        "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'mounted': [ { 'type': 'webview', 'openURL': '" + url + "'" + extra + " } ] }")).Start();

    [Fact]
    public void A_web_view_job_hands_the_tracked_address_to_the_opener()
    {
        var opened = new List<string>();
        using var player = Play("https://a.example/news?id=7");
        // Both values are static and must be set before the steps: steam ends up in utm_source,
        // and 12 follows the runtime platform name in utm_medium.
        Render.App.App.platformName = "steam";
        Render.App.App.storeId = 12;
        Render.App.PlayerEvents.UrlOpened += opened.Add;

        player.Step(2);

        var url = Assert.Single(opened);
        Assert.Equal($"https://a.example/news?id=7&utm_source=app_platform_steam&utm_medium={GeWebviewJob.RuntimePlatformName}_12", url);
    }

    [Fact]
    public void A_web_view_job_opens_the_address_of_the_current_language()
    {
        var opened = new List<string>();
        using var player = Play("https://a.example/en", ", 't': [ { 'lang': 'fr', 'key': 'openURL', 'value': 'https://a.example/fr' } ]");
        // The language changes after Start, yet the French address is opened, so the translation
        // is picked no earlier than this call.
        Render.Models.Db.Db.SetLanguage("fr", "fr");
        Render.App.PlayerEvents.UrlOpened += opened.Add;

        player.Step(2);

        Assert.StartsWith("https://a.example/fr?", Assert.Single(opened));
    }

    /// <summary>
    /// The last row has an accepted scheme but no host, so matching the scheme alone would not be
    /// enough to pass.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://a.example/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("http:relative")]
    public void An_address_that_is_not_http_or_https_is_refused_and_logged(string url)
    {
        var opened = new List<string>();
        using var player = Play(url);
        Render.App.PlayerEvents.UrlOpened += opened.Add;

        player.Step(2);

        Assert.Empty(opened);
        Assert.Contains(player.Log.Errors, e => e.StartsWith("Refused to open ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_web_view_job_without_an_address_does_nothing()
    {
        var opened = new List<string>();
        // An empty address is skipped silently, unlike a refused one, which is why the error log
        // must be empty too.
        using var player = Play("");
        Render.App.PlayerEvents.UrlOpened += opened.Add;

        player.Step(2);

        Assert.Empty(opened);
        Assert.Empty(player.Log.Errors);
    }
}
