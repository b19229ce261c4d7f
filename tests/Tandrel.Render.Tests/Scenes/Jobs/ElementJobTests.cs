/*
 * Runs jobs of type element against a scene's elements, before and after mounting, and looks at
 * the record, the live element and its effects. Play builds a one-scene story from a hook list and
 * element records, and registers RecordingElement so that renders and invoked actions can be read
 * back. It leaves the player unstarted, because a test may still have to set ElementAnimations or
 * the language before Start. Live then fetches an element from the current scene.
 */
using Render.Scenes;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class ElementJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private const string Title = "{ '_cid': 'title', 'type': 'recording', 'text': 'Hello', 'style': { 'left': '10', 'top': '20', 'width': '300', 'height': '100' } }";
    /// <summary>
    /// With isActive 'false' this record belongs to the scene but gets no live element at the
    /// start, so a job has to switch it on.
    /// </summary>
    private const string Hidden = "{ '_cid': 'extra', 'type': 'recording', 'text': 'Extra', 'isActive': 'false' }";

    private static HeadlessPlayer Play(string hooks, string elements = Title + "," + Hidden)
    {
        var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + elements + "], " + hooks + " }"));
        RecordingElement.Register(player.App.Kinds);
        return player;
    }

    /// <summary>
    /// The cast fails the test if the element was not built by the kind that Play registered; a
    /// missing element gives null and fails at its first use.
    /// </summary>
    private static RecordingElement Live(HeadlessPlayer player, string id) => (RecordingElement)player.Current.Elements.GetElement(id)!;

    [Fact]
    public void Before_mounting_an_element_job_changes_the_record_the_element_is_created_from()
    {
        using var player = Play("'before_mount': [ { 'type': 'element', 'element': 'title', 'payload': { 'text': 'Changed', 'style': { 'left': '50' } } } ]").Start();

        var title = Live(player, "title");
        Assert.Equal("Changed", title.elementConfig.text);
        // The payload's style is merged into the record's own: left goes from 10 to 50, while
        // width, which the payload leaves out, stays 300.
        Assert.Equal(50, title.elementConfig.x);
        Assert.Equal(300, title.elementConfig.width);
        // One render is enough because the record was already changed when the element was first
        // drawn.
        Assert.Equal(1, title.Renders);
        Assert.Equal("Changed", player.Current.modelElements.Single(e => e._cid == "title").text);
    }

    [Fact]
    public void Once_mounted_an_element_job_patches_and_renders_the_live_element_and_plays_its_effects()
    {
        var played = new List<string>();
        using var player = Play("'mounted': [ { 'type': 'element', 'element': 'title', 'payload': { 'text': 'Score ${score}', 'style': { 'left': '=${x}*2' }, 'effects': [ { 'for': 'fadeIn' } ] } } ], 'props': { 'x': { 'default': 40 } }");
        // Set before Start, since the mounted hook plays the effects during the steps that follow.
        player.App.Kinds.ElementAnimations = (_, element, effects) => new Played(() => played.Add(element.GetId() + ":" + effects[0].forString));
        player.Start().Step(2);

        var title = Live(player, "title");
        // The text starts with neither $ nor =, so its placeholder stays in the config as written.
        // The left value starts with =, so it is computed from the scene prop x: 40 * 2 = 80.
        Assert.Equal("Score ${score}", title.elementConfig.text);
        Assert.Equal(80, title.elementConfig.x);
        // Mounting renders once and the job's patch renders a second time.
        Assert.Equal(2, title.Renders);
        Assert.Equal(new[] { "title:fadeIn" }, played);
        Assert.True(player.Current.needRenderAll);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("stop")]
    public void A_media_action_drives_the_element_and_neither_renders_it_nor_plays_effects(string action)
    {
        var played = 0;
        // The payload names an effect on purpose: without an action it would be played, so a count
        // of 0 shows that a media action leaves the rest of the payload's work undone.
        using var player = Play("'mounted': [ { 'type': 'element', 'element': 'title', 'action': '" + action + "', 'payload': { 'effects': [ { 'for': 'fadeIn' } ] } } ]");
        player.App.Kinds.ElementAnimations = (_, _, _) => new Played(() => played++);
        player.Start().Step(2);

        var title = Live(player, "title");
        Assert.Equal(new[] { action }, title.Invoked);
        Assert.Equal(1, title.Renders);
        Assert.Equal(0, played);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_element_not_on_stage_is_created_only_when_the_payload_switches_it_on(string? isActive, bool created)
    {
        // Null leaves the key out of the payload altogether, which is a different case from an
        // empty string; both must leave the element uncreated.
        var switchPart = isActive == null ? "" : "'isActive': '" + isActive + "', ";
        using var player = Play("'mounted': [ { 'type': 'element', 'element': 'extra', 'payload': { " + switchPart + "'text': 'Now' } } ]").Start();
        // Start alone does not bring the element on stage; the mounted job does its work in the
        // steps below.
        Assert.Null(player.Current.Elements.GetElement("extra"));

        player.Step(2);

        var extra = player.Current.Elements.GetElement("extra");
        Assert.Equal(created, extra != null);
        if (created)
            Assert.Equal("Now", extra!.elementConfig.text);
        else
            Assert.Contains("RunElementJob: extra not found!", player.Log.Errors);
    }

    [Fact]
    public void An_element_job_for_an_element_the_scene_does_not_have_logs_and_does_nothing()
    {
        using var player = Play("'mounted': [ { 'type': 'element', 'element': 'ghost', 'payload': { 'isActive': 'true' } }, { 'type': 'mark', 'name': 'after' } ]").Start();
        player.Step(2);

        Assert.Contains("RunElementJob: ghost not found!", player.Log.Errors);
        // The missing element is logged but does not end the list, so the job after it still runs.
        Assert.Equal(new[] { "after" }, TestJobs.Marks);
    }

    [Theory]
    [InlineData("before_mount")]
    [InlineData("mounted")]
    public void An_element_job_shows_its_text_in_the_current_language(string hook)
    {
        using var player = Play("'" + hook + "': [ { 'type': 'element', 'element': 'title', 'payload': { 'text': 'Bye' }, 't': [ { 'lang': 'fr', 'key': 'payload.text', 'value': 'Au revoir' } ] } ]");
        // The language is switched after the story is loaded and before Start, so both hooks run
        // with French already chosen.
        Render.Models.Db.Db.SetLanguage("fr", "fr");
        player.Start().Step(2);

        Assert.Equal("Au revoir", Live(player, "title").elementConfig.text);
    }

    [Fact]
    public void An_element_job_starts_its_own_jobs()
    {
        using var player = Play("'mounted': [ { 'type': 'element', 'element': 'title', 'payload': { }, 'jobs': [ { 'type': 'mark', 'name': 'nested' } ] } ]").Start();
        player.Step(2);

        Assert.Equal(new[] { "nested" }, TestJobs.Marks);
    }

    /// <summary>
    /// Counts as completed from the start and calls back from Play, so a test learns that effects
    /// were played without letting time pass for them.
    /// </summary>
    private sealed class Played(Action onPlay) : IElementAnimation
    {
        public bool HasTypewriter => false;

        public bool IsCompleted => true;

        public void Play() => onPlay();

        public void Complete()
        {
        }

        public void Kill()
        {
        }
    }
}
