using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;
using Tandrel.Engine.Services;

namespace Render.Tests.Scenes;

public class SceneLifecycleTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private const string Probe = "{ '_cid': 'bg1', 'type': 'probe', 'handoffKey': 'back', 'style': { 'left': '10', 'top': '20', 'width': '300', 'height': '200' } }";

    [Fact]
    public void The_hooks_run_in_order_and_the_update_hooks_every_frame_after_mounting()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'stay', 'seq': 0,
              'before_create': [ { 'type': 'mark', 'name': 'beforeCreate' } ],
              'created': [ { 'type': 'mark', 'name': 'created' } ],
              'before_mount': [ { 'type': 'mark', 'name': 'beforeMount' } ],
              'created_bind': [ { 'type': 'mark', 'name': 'createdBind' } ],
              'mounted': [ { 'type': 'mark', 'name': 'mounted' } ],
              'before_update': [ { 'type': 'mark', 'name': 'beforeUpdate' } ],
              'updated': [ { 'type': 'mark', 'name': 'updated' } ] }
            """);
        using var player = new HeadlessPlayer(story).Start();
        Assert.Equal(new[] { "beforeCreate", "created", "beforeMount", "createdBind" }, TestJobs.Marks);
        Assert.Equal("beforeMount", player.Current.CurrentLifecycle);

        player.Step(3);

        Assert.Equal(new[] { "beforeCreate", "created", "beforeMount", "createdBind", "mounted", "beforeUpdate", "updated", "beforeUpdate", "updated" }, TestJobs.Marks);
        Assert.Equal("mounted", player.Current.CurrentLifecycle);
    }

    [Fact]
    public void A_mounted_hook_that_outlasts_a_frame_is_not_started_again()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'mounted': [ { 'type': 'mark', 'name': 'mounted' }, { 'type': 'wait', 'to': '300' } ], 'before_update': [ { 'type': 'mark', 'name': 'tick' } ] }");
        using var player = new HeadlessPlayer(story).Start();

        player.Step(5);
        Assert.Equal(new[] { "mounted" }, TestJobs.Marks);
        Assert.True(player.Current.IsHookInProgress);

        player.RunFor(0.4);
        Assert.Equal("mounted", TestJobs.Marks.Single(m => m == "mounted"));
        Assert.Contains("tick", TestJobs.Marks);
    }

    [Fact]
    public void A_running_typewriter_holds_the_scene_back_from_mounting_until_a_click_completes_it()
    {
        var typewriter = new FakeTypewriter();
        var story = Stories.Linear("s1", "s2").Replace("'seq': 0 }", "'seq': 0, 'elements': [ { '_cid': 't', 'type': 'probe', 'effects': [ { 'type': 'typewriter' } ] } ] }");
        using var player = new HeadlessPlayer(story);
        player.App.Kinds.ElementAnimations = (_, _, _) => typewriter;
        player.Start().Step(3);
        Assert.False(player.Current.isMounted);

        player.Click();
        Assert.Contains("s1 onClick scene to skip animations!", player.Log.Debugs);
        Assert.Equal(new[] { "s1" }, player.Scenes);

        player.Step().Click();
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    [Fact]
    public void An_element_with_the_same_handoff_key_and_kind_stays_on_screen_across_the_switch()
    {
        var story = Stories.With($"{{ 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [ {Probe} ] }}, {{ 'uuid': 's2', 'type': 'default', 'seq': 1, 'elements': [ {Probe.Replace("'10'", "'99'")} ] }}");
        using var player = new HeadlessPlayer(story).Start();
        var before = player.Current.Elements.GetElement("bg1");
        player.Step().Click().Step();

        var after = player.Current.Elements.GetElement("bg1");
        Assert.Same(before, after);
        Assert.Same(player.Current, after!.GetScene());
        Assert.Equal(99f, after.elementConfig.x);
        Assert.Same(player.Current.subGameObject, after.GetGameObject()!.Parent);
    }

    [Fact]
    public void Recycled_scenes_return_their_canvas_and_element_views_to_the_pools()
    {
        var scenes = string.Join(",", Enumerable.Range(0, 20).Select(i => $"{{ 'uuid': 's{i}', 'type': 'default', 'seq': {i}, 'elements': [ {{ '_cid': 'e', 'type': 'probe' }}, {{ '_cid': 'f', 'type': 'probe' }} ] }}"));
        // Counts relative to the start, so a leak elsewhere in the run does not fail this test.
        var probes = ViewObjectManager.TakenCount<ProbeElement.ProbeView>();
        using var player = new HeadlessPlayer(Stories.With(scenes)).Start();
        var canvases = ViewObjectManager.TakenCount<GeSceneViewObject>();
        for (var i = 0; i < 19; i++)
            player.Step().Click();
        player.Step();

        Assert.Equal(20, player.Scenes.Count);
        Assert.Single(player.App.scenes);
        Assert.Equal(canvases, ViewObjectManager.TakenCount<GeSceneViewObject>());
        Assert.Equal(probes + 2, ViewObjectManager.TakenCount<ProbeElement.ProbeView>());
    }

    [Fact]
    public void Title_and_content_records_write_the_dialogue_log_and_the_last_background_is_the_save_picture()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'name': 'Intro', 'type': 'stay', 'seq': 0, 'elements': [
                { '_cid': 'a', 'type': 'img', 'url': 'first.png' },
                { '_cid': 'b', 'type': 'bg', 'url': 'back.png' },
                { '_cid': 'c', 'type': 'text', 'for': 'title', 'text': 'Ann' },
                { '_cid': 'd', 'type': 'text', 'for': 'content', 'text': 'Hello' } ] }
            """);
        using var player = new HeadlessPlayer(story).Start();

        var entry = GameDb.GetDao("sys", "game_log")!.Get().Single();
        Assert.Equal("Intro", (string?)entry["name"]);
        Assert.Equal("Ann", (string?)entry["title"]);
        Assert.Equal("Hello", (string?)entry["content"]);
        Assert.Equal("back.png", GameDb.PendingSave.snapshot);
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData(", 'tweenConfig': { 'delay': '500' }", 1f)]
    public void A_fade_in_transition_without_delay_starts_the_scene_transparent(string tween, float alpha)
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'before_mount': [ { 'type': 'sceneTransition', 'effects': [ { 'for': 'fadeIn'" + tween + " } ] } ] }");
        using var player = new HeadlessPlayer(story).Start();

        Assert.Equal(alpha, player.Current.GetViewObject()!.GetCanvasGroup().Alpha);
    }

    [Fact]
    public void A_default_scene_gets_a_click_job_only_when_it_has_no_advancing_job()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0 },
            { 'uuid': 's2', 'type': 'default', 'seq': 1, 'mounted': [ { 'type': 'scene', 'for': 'default', 'event': 'auto', 'delay': '100' } ] },
            { 'uuid': 's3', 'type': 'stay', 'seq': 2 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        Assert.Single(player.Current.model.Mounted!, j => j.type == JobType.Scene);

        player.Step().Click().Step();
        Assert.Single(player.Current.model.Mounted!, j => j.type == JobType.Scene);
        player.RunFor(0.2);
        Assert.Equal(new[] { "s1", "s2", "s3" }, player.Scenes);
    }

    [Fact]
    public void Elements_handed_to_a_scene_that_moves_on_before_creating_its_own_are_destroyed_with_it()
    {
        var story = Stories.With($$"""
            { 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [ {{Probe}} ] },
            { 'uuid': 's2', 'type': 'to', 'seq': 1, 'elements': [ {{Probe}} ], 'before_mount': [ { 'type': 'scene', 'for': 'to', 'event': 'auto', 'to': 's3' } ] },
            { 'uuid': 's3', 'type': 'stay', 'seq': 2 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        var views = ViewObjectManager.TakenCount<ProbeElement.ProbeView>();
        player.Step().Click().Step(3);

        Assert.Equal(new[] { "s1", "s2", "s3" }, player.Scenes);
        Assert.Equal(views - 1, ViewObjectManager.TakenCount<ProbeElement.ProbeView>());
    }

    [Fact]
    public void A_scene_recycled_while_its_before_mount_waits_creates_and_binds_nothing()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'e', 'type': 'probe' } ],
              'before_mount': [ { 'type': 'wait', 'to': '300' } ], 'created_bind': [ { 'type': 'mark', 'name': 'bound' } ] },
            { 'uuid': 's2', 'type': 'stay', 'seq': 1 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        var views = ViewObjectManager.TakenCount<ProbeElement.ProbeView>();
        player.Step();
        var first = player.Current;

        player.RequestNext("s2", force: true);
        player.Step();
        Assert.True(first.isDestroyed);
        player.RunFor(0.5);

        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
        Assert.Empty(TestJobs.Marks);
        Assert.Equal(views, ViewObjectManager.TakenCount<ProbeElement.ProbeView>());
    }

    [Fact]
    public void A_scene_reached_by_loading_a_save_writes_no_dialogue_log_entry()
    {
        var story = Stories.With(string.Join(",", new[] { "one", "two", "three" }.Select((text, i) =>
            $"{{ 'uuid': 's{i + 1}', 'type': 'default', 'seq': {i}, 'elements': [ {{ '_cid': 'c', 'type': 'text', 'for': 'content', 'text': '{text}' }} ] }}")));
        using var player = new HeadlessPlayer(story).Start();
        player.Step();

        var load = new global::Render.Structs.DispatchArgs(global::Render.Structs.DispatchAction.Next);
        load.payload.to = "s2";
        load.payload.isLoadByRecord = true;
        player.Current.model.Next!(load);
        player.Step().Click().Step();

        Assert.Equal(new[] { "s1", "s2", "s3" }, player.Scenes);
        Assert.Equal(new[] { "one", "three" }, GameDb.GetDao("sys", "game_log")!.Get().Select(r => (string?)r["content"]));
    }

    [Fact]
    public void An_inactive_record_of_the_next_scene_takes_over_nothing()
    {
        var story = Stories.With($$"""
            { 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [ {{Probe}} ] },
            { 'uuid': 's2', 'type': 'stay', 'seq': 1, 'elements': [ {{Probe.Replace("'probe',", "'probe', 'isActive': 'false',")}} ],
              'before_mount': [ { 'type': 'wait', 'to': '300' } ] }
            """);
        using var player = new HeadlessPlayer(story).Start();
        var kept = player.Current.Elements.GetElement("bg1")!;

        player.Step().Click().Step();

        // While the new scene waits in beforeMount, the element left with its own scene.
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
        Assert.Empty(player.Current.HandoffElements);
        Assert.Equal("destroyed", kept._lifecycle);
    }

    [Theory]
    [InlineData(1920, 1080, 1)]
    [InlineData(2560, 1080, 1)]
    [InlineData(1920, 1200, 1)]
    [InlineData(1080, 1920, 0)]
    [InlineData(1024, 1024, 1)]
    public void The_scene_canvas_fits_the_height_unless_the_design_is_wider_than_the_screen(int width, int height, float match)
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1"));
        player.Ui.Screen.SetSize(width, height);
        player.Start();

        Assert.Equal(match, global::Render.Views.SceneCanvas.Root.GetComponent<Tandrel.Engine.Ui.CanvasScaler>()!.Match);
    }
}
