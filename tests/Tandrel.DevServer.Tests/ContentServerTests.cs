/*
 * Checks the development server's file serving over HTTP, and the parsing of its command line.
 * ServedFolder provides a running server, a content folder to write into and an outside folder
 * with a secret file that must stay out of reach. Ordinary requests go through its HttpClient,
 * while the path tests use RawStatusAsync and look only at the status code. Covered are content
 * types, ETags, byte ranges, path escapes and links.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tandrel.DevServer.Tests.Support;

namespace Tandrel.DevServer.Tests;

public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly ServedFolder _served = new();

    public Task InitializeAsync() => _served.InitializeAsync();

    public Task DisposeAsync() => _served.DisposeAsync();

    /// <summary>
    /// The path must begin with a slash, since it is simply appended to the base address.
    /// </summary>
    private string Url(string path) => _served.Server.BaseAddress + path;

    /// <summary>
    /// The type follows from the file extension alone: each file holds plain text, yet img/a.png is
    /// served as image/png. An unknown extension falls back to application/octet-stream.
    /// </summary>
    [Theory]
    [InlineData("img/a.png", "image/png")]
    [InlineData("img/b.jpg", "image/jpeg")]
    [InlineData("game.json", "application/json")]
    [InlineData("audio/theme.mp3", "audio/mpeg")]
    [InlineData("hero.atlas", "text/plain")]
    [InlineData("film.mp4", "video/mp4")]
    [InlineData("data.unknownkind", "application/octet-stream")]
    public async Task Files_are_served_with_their_content_type(string path, string contentType)
    {
        _served.Write(path, Encoding.UTF8.GetBytes("bytes of " + path));

        using var response = await _served.Client.GetAsync(Url("/" + path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // MediaType leaves out parameters such as a charset, so only the type itself is compared.
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("bytes of " + path, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_matching_etag_answers_not_modified_and_a_changed_file_gets_a_new_one()
    {
        var file = _served.Write("a.txt", Encoding.UTF8.GetBytes("one"));
        using var first = await _served.Client.GetAsync(Url("/a.txt"));
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);

        using var again = new HttpRequestMessage(HttpMethod.Get, Url("/a.txt"));
        again.Headers.IfNoneMatch.Add(tag);
        using var notModified = await _served.Client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        File.WriteAllText(file, "two!");
        // The text grew from three bytes to four, and the time is moved a minute ahead, so two
        // quick writes within one timestamp step cannot hide the change.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        using var changed = new HttpRequestMessage(HttpMethod.Get, Url("/a.txt"));
        // Sends the outdated tag, so the server has to answer with the full file and not with 304.
        changed.Headers.IfNoneMatch.Add(tag);
        using var fresh = await _served.Client.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        Assert.NotEqual(tag, fresh.Headers.ETag);
        Assert.Equal("two!", await fresh.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Both ends are inclusive, so 2 to 5 is four bytes. Without an end the range runs to the last
    /// byte, 9; without a start the number counts from the back, so 4 of 10 bytes gives 6 to 9.
    /// </summary>
    [Theory]
    [InlineData(2L, 5L, "2345", "bytes 2-5/10")]
    [InlineData(7L, null, "789", "bytes 7-9/10")]
    [InlineData(null, 4L, "6789", "bytes 6-9/10")]
    public async Task A_range_request_gets_just_those_bytes(long? from, long? to, string body, string contentRange)
    {
        _served.Write("digits.txt", Encoding.ASCII.GetBytes("0123456789"));
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("/digits.txt"));
        request.Headers.Range = new RangeHeaderValue(from, to);

        using var response = await _served.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(contentRange, response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_range_past_the_end_is_refused()
    {
        _served.Write("digits.txt", Encoding.ASCII.GetBytes("0123456789"));
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("/digits.txt"));
        // The last byte of the file is at position 9, so a start at 20 leaves nothing to send.
        request.Headers.Range = new RangeHeaderValue(20, 30);

        using var response = await _served.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    /// <summary>
    /// The targets climb out with plain dots, encoded dots, encoded slashes and backslashes, and
    /// doubly encoded forms where %25 hides another percent sign. Two more leave through links; the
    /// rest name folders or a missing file. All get the same 404, so an answer does not tell a
    /// refused path from a missing one.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/sub/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/sub/%2E%2E/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/sub/..%255c..%255csecret.txt")]
    [InlineData("/%252e%252e/secret.txt")]
    [InlineData("/link-out/secret.txt")]
    [InlineData("/secret-link.txt")]
    [InlineData("/sub")]
    [InlineData("/")]
    [InlineData("/nothing-here.png")]
    public async Task Nothing_outside_the_folder_or_missing_is_served(string target)
    {
        // Gives /sub some content, so its 404 means that folders are not listed, and provides the
        // file for the check at the end.
        _served.Write("sub/inside.txt", Encoding.UTF8.GetBytes("inside"));
        Directory.CreateSymbolicLink(Path.Combine(_served.Content, "link-out"), _served.Outside);
        File.CreateSymbolicLink(Path.Combine(_served.Content, "secret-link.txt"), Path.Combine(_served.Outside, "secret.txt"));

        // A Uri would resolve the dot segments before sending, and the server would never see
        // them, so the target goes out through RawStatusAsync.
        Assert.Equal(404, await _served.RawStatusAsync(target));
        // A file inside is still served, so the 404 above does not come from a server that refuses
        // everything.
        Assert.Equal(200, await _served.RawStatusAsync("/sub/inside.txt"));
    }

    [Fact]
    public async Task A_link_that_stays_inside_the_folder_is_followed()
    {
        _served.Write("real/a.txt", Encoding.UTF8.GetBytes("a"));
        // What counts is where a link leads, not that it is one: this target lies in the content
        // folder, unlike the links in the test above.
        Directory.CreateSymbolicLink(Path.Combine(_served.Content, "alias"), Path.Combine(_served.Content, "real"));

        Assert.Equal(200, await _served.RawStatusAsync("/alias/a.txt"));
    }

    /// <summary>
    /// Refused are an option without its value, a missing folder option, a port that is no number
    /// or above 65535, an unknown option and a folder that does not exist. Port 0 is valid and lets
    /// the system choose.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--content" }, false)]
    [InlineData(new[] { "--port", "9501" }, false)]
    [InlineData(new[] { "--content", "CONTENT", "--port", "x" }, false)]
    [InlineData(new[] { "--content", "CONTENT", "--port", "70000" }, false)]
    [InlineData(new[] { "--content", "CONTENT", "--verbose" }, false)]
    [InlineData(new[] { "--content", "CONTENT/none" }, false)]
    [InlineData(new[] { "--content", "CONTENT" }, true)]
    [InlineData(new[] { "--content", "CONTENT", "--port", "0" }, true)]
    public void The_command_line_takes_a_folder_and_a_port(string[] args, bool parses)
    {
        // Attribute arguments must be constants, so CONTENT is swapped for the real folder here.
        // Replace is case-sensitive and leaves the --content option itself alone.
        var resolved = args.Select(a => a.Replace("CONTENT", _served.Content)).ToArray();

        Assert.Equal(parses, ServerOptions.TryParse(resolved, out var options, out var problem));
        // A problem text is set exactly when parsing fails.
        Assert.Equal(parses, problem == null);
        // Two arguments mean the folder alone, so this row checks the default port.
        if (parses && resolved.Length == 2)
            Assert.Equal(9500, options!.Port);
    }
}
