/*
 * Runs packs, which are named lists of jobs with props of their own, through jobs of type pack.
 * The greet pack writes a greeting into the scene prop seen; Play puts the pack into the story,
 * mounts the given job and steps twice, and Seen reads the result back.
 */
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class PackJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    // The pack's job writes its prop "who" into the prop "seen", where the test can read it.
    private const string Pack =
        "{ '_cid': 'greet', 'type': 'jobs', 'props': { 'who': { 'default': 'nobody' } }, 'jobs': [ { 'type': 'prop', 'to': 'seen', 'from': { 'from': '$hi ${who}, ${mood}' } } ] }";

    /// <summary>
    /// The packs are spliced in by replacing a piece of the text from Stories.With. If that piece
    /// were written differently there, Replace would change nothing and the story would have no
    /// packs.
    /// </summary>
    private static HeadlessPlayer Play(string mounted, string packs = Pack, string props = "'mood': { 'default': 'calm' }") =>
        new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { " + props + " }, 'mounted': [" + mounted + "] }")
            .Replace("'default_lang': 'en' }", "'default_lang': 'en', 'packs': [" + packs + "] }")).Start().Step(2);

    private static string Seen(HeadlessPlayer player) => (string?)player.Current.props.GetValueOrDefault("seen") ?? "(none)";

    /// <summary>
    /// The value of who comes from the job's params, or else from the pack's default, while mood is
    /// found in the scene props in both cases. An unknown or absent key runs nothing.
    /// </summary>
    [Theory]
    [InlineData("{ 'type': 'pack', 'key': 'greet', 'params': { 'who': 'Ann' } }", "hi Ann, calm")]
    [InlineData("{ 'type': 'pack', 'key': 'greet' }", "hi nobody, calm")]
    [InlineData("{ 'type': 'pack', 'key': 'missing' }", "(none)")]
    [InlineData("{ 'type': 'pack' }", "(none)")]
    public void A_pack_runs_its_jobs_with_its_props_over_the_scene_props(string job, string seen)
    {
        using var player = Play(job);

        Assert.Equal(seen, Seen(player));
    }

    [Fact]
    public void A_delayed_pack_job_runs_its_pack_from_the_timer()
    {
        using var player = Play("{ 'type': 'pack', 'key': 'greet', 'delay': '1000' }");
        Assert.Equal("(none)", Seen(player));

        player.RunFor(1.1);
        Assert.Equal("hi nobody, calm", Seen(player));
    }

    [Fact]
    public void A_pack_without_a_type_does_not_run()
    {
        using var player = Play("{ 'type': 'pack', 'key': 'greet' }", Pack.Replace("'type': 'jobs', ", ""));

        Assert.Equal("(none)", Seen(player));
    }

    [Fact]
    public void A_pack_passed_to_the_scene_as_a_prop_runs_when_no_game_pack_has_the_key()
    {
        // The story's own pack list is empty here, so the key can be found in the scene props
        // alone.
        using var player = Play("{ 'type': 'pack', 'key': 'given', 'params': { 'who': 'Bo' } }", "", "'mood': { 'default': 'calm' }, 'given': { 'default': " + Pack + " }");

        Assert.Equal("hi Bo, calm", Seen(player));
    }
}
