/*
 * Checks how the player moves from scene to scene: by click, automatically after a delay, by
 * condition, through folders, and during gallery replay. The tests build a story as JSON, play it
 * in a HeadlessPlayer, and compare player.Scenes, the ordered record of scenes started, with the
 * expected path. A scene has to be mounted before a click can move it, so most tests call Step
 * before Click. Where the path alone cannot tell why nothing moved, the tests also look at the
 * debug log or the dispatcher's state. The last ones cover clicks that land on bound elements and
 * plugins.
 */
using Newtonsoft.Json.Linq;
using Render.Structs;
using Tandrel.Engine.Input;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Scenes;

public class SceneAdvancingTests
{
    [Fact]
    public void The_game_starts_at_its_first_top_level_scene_and_a_click_after_mounting_advances()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1", "s2")).Start();
        Assert.Equal(new[] { "s1" }, player.Scenes);

        // Step runs the first update, which mounts s1 and prepares its next scene; without it the
        // click would be turned down, as the next test shows.
        player.Step().Click();

        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
        Assert.Equal("s2", player.Current.GetId());
        Assert.Contains("s1 onClick scene to NextScene", player.Log.Debugs);
    }

    [Fact]
    public void A_click_before_the_scene_mounts_does_not_advance()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1", "s2")).Start();

        // The script's press lands in the input stage of the first frame, before the scene's first update mounts it.
        player.Click();

        Assert.Equal(new[] { "s1" }, player.Scenes);
        Assert.Contains("s1 'onClickToNext scene, but the nextParams not prepare yet.'", player.Log.Debugs);
        // The refused click still ran the frame that mounted s1, so this second click advances
        // without a Step in between.
        player.Click();
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    [Fact]
    public void The_last_scene_ends_the_story_and_a_later_next_with_a_target_still_plays()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1", "s2")).Start();
        // The first click moves to s2 and the second finds nothing after it, which ends the story
        // but leaves s2 as the current scene.
        player.Step().Click().Step().Click();

        Assert.Contains("GAME OVER", player.Log.Debugs);
        Assert.True(player.Session.IsGameOver);
        // The dispatcher must be released at the end of the story; if it stayed busy, the request
        // for s1 below would be dropped as a double dispatch.
        Assert.False(player.App.dispatching);
        Assert.Equal("s2", player.Current.GetId());

        player.RequestNext("s1");
        Assert.Equal(new[] { "s1", "s2", "s1" }, player.Scenes);
    }

    /// <summary>
    /// The target template takes n from the scene's props, whose default is 3, so it expands to s3.
    /// Reaching s3 rather than s2, the next in order, shows that the target was used.
    /// </summary>
    [Fact]
    public void A_to_scene_expands_its_template_target_and_switches_after_its_delay()
    {
        var story = Stories.With("""
            { 'uuid': 'a', 'type': 'to', 'seq': 0, 'props': { 'n': { 'type': 'string', 'default': '3' } },
              'mounted': [ { 'type': 'scene', 'for': 'to', 'event': 'auto', 'delay': '1500', 'to': '$s${n}' } ] },
            { 'uuid': 's2', 'type': 'default', 'seq': 1 },
            { 'uuid': 's3', 'type': 'default', 'seq': 2 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        player.Step();
        var preparedAt = player.Seconds;

        // The delay of 1500 ms counts from the step that mounted the scene, so the two checks sit
        // 50 ms before and 50 ms after its end.
        player.RunTo(preparedAt + 1.45);
        Assert.Equal(new[] { "a" }, player.Scenes);
        player.RunTo(preparedAt + 1.55);
        Assert.Equal(new[] { "a", "s3" }, player.Scenes);
    }

    /// <summary>
    /// The job for default comes first and would lead on to s2, the next in order. Arriving at s3
    /// shows that the scene of type to skipped both that job and the db job and took the one for
    /// its own type.
    /// </summary>
    [Fact]
    public void A_scene_takes_the_scene_job_for_its_own_type_and_passes_over_those_for_others()
    {
        var story = Stories.With("""
            { 'uuid': 'a', 'type': 'to', 'seq': 0,
              'mounted': [ { 'type': 'db', 'to': 'db.story.line.1', 'from': { 'from': '1' } },
                           { 'type': 'scene', 'for': 'default', 'event': 'auto', 'delay': '0' },
                           { 'type': 'scene', 'for': 'to', 'event': 'auto', 'delay': '0', 'to': 's3' } ] },
            { 'uuid': 's2', 'type': 'default', 'seq': 1 },
            { 'uuid': 's3', 'type': 'default', 'seq': 2 }
            """);
        using var player = new HeadlessPlayer(story).Start();

        player.Step().Step().Step();

        Assert.Equal(new[] { "a", "s3" }, player.Scenes);
    }

    /// <summary>
    /// The gate's scene job sits in created with no event, so the gate passes on without waiting
    /// for a click, yet it still appears in the path between start and the chosen branch.
    /// </summary>
    [Theory]
    [InlineData(1, "yes")]
    [InlineData(0, "no")]
    public void An_if_scene_goes_at_once_to_the_branch_whose_conditions_hold(int flag, string expected)
    {
        var story = Stories.With($$"""
            { 'uuid': 'start', 'type': 'default', 'seq': 0,
              'mounted': [ { 'type': 'scene', 'for': 'default', 'event': 'click' } ] },
            { 'uuid': 'gate', 'type': 'if', 'seq': 1,
              'created': [ { 'type': 'scene', 'for': 'if',
                'ifs': [ { 'to': 'yes', 'conds': [ { 'a': { 'from': '=${db.base.flag.1}' }, 'op': '=', 'b': { 'from': '1' } } ] } ],
                'else': { 'to': 'no' } } ] },
            { 'uuid': 'yes', 'type': 'stay', 'seq': 2 },
            { 'uuid': 'no', 'type': 'stay', 'seq': 3 }
            """, Stories.FlagTable);
        using var player = new HeadlessPlayer(story).Start();
        // The flag is set while start is current, before the gate is created, because the gate
        // reads it as soon as it is entered.
        GameDb.Set("db.base.flag.1", flag);

        player.Step().Click();

        Assert.Equal(new[] { "start", "gate", expected }, player.Scenes);
    }

    /// <summary>
    /// Unlike an if scene, a user_if scene keeps its conditions until the click, so a change of the
    /// database between mounting and clicking still counts.
    /// </summary>
    [Fact]
    public void A_user_if_scene_chooses_its_branch_when_the_player_clicks()
    {
        var story = Stories.With("""
            { 'uuid': 'ask', 'type': 'user_if', 'seq': 0,
              'mounted': [ { 'type': 'scene', 'for': 'user_if', 'event': 'click',
                'ifs': [ { 'to': 'yes', 'conds': [ { 'a': { 'from': '=${db.base.flag.1}' }, 'op': '=', 'b': { 'from': '1' } } ] } ],
                'else': { 'to': 'no' } } ] },
            { 'uuid': 'yes', 'type': 'stay', 'seq': 1 },
            { 'uuid': 'no', 'type': 'stay', 'seq': 2 }
            """, Stories.FlagTable);
        using var player = new HeadlessPlayer(story).Start();
        player.Step();

        // Mounted with flag 0 (the branch would be "no"); the value at the moment of the click decides.
        GameDb.Set("db.base.flag.1", 1);
        player.Click();

        Assert.Equal(new[] { "ask", "yes" }, player.Scenes);
    }

    /// <summary>
    /// The job sits in before_mount instead of mounted. It is turned down with a debug line, so no
    /// branch is prepared and the later click has nothing to follow.
    /// </summary>
    [Fact]
    public void A_user_if_click_job_before_mounting_is_refused()
    {
        var story = Stories.With("""
            { 'uuid': 'ask', 'type': 'user_if', 'seq': 0,
              'before_mount': [ { 'type': 'scene', 'for': 'user_if', 'event': 'click', 'ifs': [ { 'to': 'yes' } ] } ] },
            { 'uuid': 'yes', 'type': 'stay', 'seq': 1 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        player.Step().Click();

        Assert.Contains("ask Only life-cycle:mounted support sceneJob.event=click", player.Log.Debugs);
        Assert.Equal(new[] { "ask" }, player.Scenes);
    }

    /// <summary>
    /// A default scene follows in order, so a stay scene that treated clicks as usual would have
    /// reached it; two clicks rule out a delayed effect of the first.
    /// </summary>
    [Fact]
    public void A_stay_scene_does_not_move_on_a_click()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 'here', 'type': 'stay', 'seq': 0 }, { 'uuid': 'next', 'type': 'default', 'seq': 1 }")).Start();
        player.Step().Click().Click();

        Assert.Equal(new[] { "here" }, player.Scenes);
    }

    [Fact]
    public void Folders_are_entered_and_left_through_the_dispatcher()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0 },
            { 'uuid': 'f', 'type': 'folder', 'seq': 1 },
            { 'uuid': 'c1', 'type': 'default', 'seq': 0, 'parent_uuid': 'f' },
            { 'uuid': 'c2', 'type': 'default', 'seq': 1, 'parent_uuid': 'f' },
            { 'uuid': 'opts', 'type': 'options', 'seq': 2 },
            { 'uuid': 'b1', 'type': 'folder', 'seq': 0, 'parent_uuid': 'opts' },
            { 'uuid': 'b1s', 'type': 'default', 'seq': 0, 'parent_uuid': 'b1' },
            { 'uuid': 'b2', 'type': 'folder', 'seq': 1, 'parent_uuid': 'opts' },
            { 'uuid': 'b2s', 'type': 'default', 'seq': 0, 'parent_uuid': 'b2' },
            { 'uuid': 's2', 'type': 'default', 'seq': 3 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        // Three rounds of mounting and clicking walk s1 to c1, c1 to c2, and c2 out of the folder
        // to opts, the next entry at the top level.
        for (var i = 0; i < 3; i++)
            player.Step().Click();
        // The folder is entered and left; the options container is a scene of its own, which stays.
        Assert.Equal(new[] { "s1", "c1", "c2", "opts" }, player.Scenes);

        // A jump to a folder lands on its first scene; the end of a branch skips the other branches.
        player.Step();
        // The request names the folder b1, and b1s is what starts. From b1s the click climbs out
        // of b1 and out of opts, passing over b2, and arrives at s2.
        player.RequestNext("b1");
        player.Step().Click();
        Assert.Equal(new[] { "s1", "c1", "c2", "opts", "b1s", "s2" }, player.Scenes);
    }

    /// <summary>
    /// The 200 ms wait in before_destroy keeps the first change under way while the second request
    /// arrives. Running 0.3 s outlasts the wait, so a request that had been queued instead of
    /// dropped would show up as s3.
    /// </summary>
    [Fact]
    public void A_second_change_while_one_is_under_way_is_dropped_unless_forced()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0, 'before_destroy': [ { 'type': 'wait', 'to': '200' } ] },
            { 'uuid': 's2', 'type': 'default', 'seq': 1 },
            { 'uuid': 's3', 'type': 'default', 'seq': 2 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        player.Step();

        player.RequestNext();
        player.RequestNext("s3");
        Assert.Contains("dispatching...prevent double dispatch", player.Log.Debugs);

        player.RunFor(0.3);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    /// <summary>
    /// The first change is held up by the 500 ms wait of s1 when the forced one arrives. Running a
    /// full second lets that wait finish, so the overtaken change gets its chance to start s2
    /// wrongly.
    /// </summary>
    [Fact]
    public void A_forced_change_while_the_previous_scene_is_still_leaving_wins_over_the_change_it_overtook()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0, 'before_destroy': [ { 'type': 'wait', 'to': '500' } ] },
            { 'uuid': 's2', 'type': 'default', 'seq': 1 },
            { 'uuid': 's3', 'type': 'stay', 'seq': 2 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        player.Step();

        player.RequestNext();
        player.RequestNext("s3", force: true);
        player.RunFor(1.0);

        // s2 was overtaken before it could start; when s1 finally leaves it must not start over s3.
        Assert.Equal(new[] { "s1", "s3" }, player.Scenes);
        Assert.Equal("s3", player.Current.GetId());
        Assert.False(player.Current.isDestroyed);
        // Checks the scenes the app still holds, so that a leftover s1 or a late s2 would be
        // noticed even if s3 were current.
        Assert.Equal(new[] { "s3" }, player.App.scenes.Select(s => s.GetId()));
    }

    /// <summary>
    /// Gallery numbers count from 1: 1 is the folder f and 2 the plain scene s2. Replaying f plays
    /// c1 and c2, and then the game starts again at s1 instead of going on to s2.
    /// </summary>
    [Fact]
    public void Gallery_replay_plays_its_entry_and_restarts_the_game_when_it_runs_out()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0 },
            { 'uuid': 'f', 'type': 'folder', 'seq': 1 },
            { 'uuid': 'c1', 'type': 'default', 'seq': 0, 'parent_uuid': 'f' },
            { 'uuid': 'c2', 'type': 'default', 'seq': 1, 'parent_uuid': 'f' },
            { 'uuid': 's2', 'type': 'default', 'seq': 2 }
            """, "'cg': [ { 'uuid': 'f' }, { 'uuid': 's2' } ]");
        using var player = new HeadlessPlayer(story).Start();
        player.Step();

        player.Current.model.Cg!("1");
        Assert.True(player.App.isCgPlaying);
        // The first click goes from c1 to c2; the second leaves the entry, which ends the replay
        // and restarts the game.
        player.Step().Click().Step().Click();

        Assert.Equal(new[] { "s1", "c1", "c2", "s1" }, player.Scenes);
        Assert.False(player.App.isCgPlaying);

        // An entry naming a plain scene holds nothing: the replay ends at once.
        player.Step();
        player.Current.model.Cg!("2");
        // The extra s1 at the end is the restart. The scene s2 does not appear, so the entry
        // itself was not played.
        Assert.Equal(new[] { "s1", "c1", "c2", "s1", "s1" }, player.Scenes);
    }

    /// <summary>
    /// The entry f holds only c1, so a request for s2 leads out of it. The replay does not follow
    /// that target but restarts at s1.
    /// </summary>
    [Fact]
    public void A_replay_whose_next_change_leaves_its_entry_restarts_the_game_with_a_fresh_database()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0 },
            { 'uuid': 'f', 'type': 'folder', 'seq': 1 },
            { 'uuid': 'c1', 'type': 'default', 'seq': 0, 'parent_uuid': 'f' },
            { 'uuid': 's2', 'type': 'default', 'seq': 2 }
            """, "'cg': [ { 'uuid': 's1' }, { 'uuid': 'f' } ], " + Stories.FlagTable);
        using var player = new HeadlessPlayer(story).Start();
        player.Step();
        player.Current.model.Cg!("2");
        // The flag is changed during the replay, so reading 0 after the restart shows that the
        // database was reset and the value 5 did not leak into the new game.
        GameDb.Set("db.base.flag.1", 5);
        player.Step();

        player.RequestNext("s2");

        Assert.Equal(new[] { "s1", "c1", "s1" }, player.Scenes);
        Assert.False(player.App.isCgPlaying);
        Assert.Equal(0, (int)GameDb.Get("db.base.flag.1", false)!);
    }

    /// <summary>
    /// The gallery has two entries, so 0 is just below the range and 3 just above it, while none is
    /// not a number. The single scene in the path also rules out a restart.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("none")]
    [InlineData("3")]
    public void A_gallery_number_out_of_range_does_nothing(string key)
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'default', 'seq': 0 }", "'cg': [ { 'uuid': 's1' }, { 'uuid': 's1' } ]")).Start();
        player.Step();
        player.Current.model.Cg!(key);
        Assert.False(player.App.isCgPlaying);
        Assert.Single(player.Scenes);
    }

    /// <summary>
    /// In a stay scene the next change is worked out but not marked as prepared. The click
    /// therefore has nothing to dispatch, and the replay stays on c1 with isCgPlaying still true.
    /// </summary>
    [Fact]
    public void A_replay_that_reaches_a_stay_scene_records_its_end_but_a_click_does_not_dispatch_it()
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0 },
            { 'uuid': 'f', 'type': 'folder', 'seq': 1 },
            { 'uuid': 'c1', 'type': 'stay', 'seq': 0, 'parent_uuid': 'f' }
            """, "'cg': [ { 'uuid': 'f' } ]");
        using var player = new HeadlessPlayer(story).Start();
        player.Step();
        player.Current.model.Cg!("1");
        player.Step().Click().Step();

        Assert.Equal(DispatchAction.ExitCgPlayback, player.Current._dispatchArgs.action);
        // The recorded exit is a forced change, which would win even over a change already under
        // way.
        Assert.True(player.Current._dispatchArgs.payload.force);
        Assert.False(player.Current._nextScenePrepared);
        Assert.True(player.App.isCgPlaying);
        Assert.Equal(new[] { "s1", "c1" }, player.Scenes);
    }

    [Fact]
    public void A_game_that_asks_to_leave_ends_the_session()
    {
        using var player = new HeadlessPlayer(Stories.Linear("s1")).Start();
        player.Step();

        // The game model's Exit callback only has to set the session's request flag; the test does
        // not look for a scene change.
        player.Current.model.Exit!();

        Assert.True(player.Session.ExitRequested);
    }

    /// <summary>
    /// The bind's element is a pattern: btn:ok:s1 matches it and btn:other:s1 does not, while null
    /// stands for a click on no element. Only a match whose jobs move the scene holds the scene's
    /// own advance back.
    /// </summary>
    [Theory]
    [InlineData("btn:ok:s1", false)]
    [InlineData("btn:other:s1", true)]
    [InlineData(null, true)]
    public void A_click_on_an_element_whose_bound_handler_moves_the_scene_is_left_to_that_handler(string? elementName, bool advances)
    {
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0,
              'created_bind': [
                { 'type': 'bind', 'element': 'btn:(ok|yes):.*', 'event': 'click', 'jobs': [ { 'type': 'scene', 'for': 'default', 'event': 'auto' } ] },
                { 'type': 'bind', 'element': '((a+)+)+[', 'jobs': [ { 'type': 'plugin' } ] } ] },
            { 'uuid': 's2', 'type': 'default', 'seq': 1 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        player.Step();

        // OnClick is called directly with a name, with no pointer press behind it, so the path
        // shows the scene's own decision.
        player.Current.OnClick(elementName);

        Assert.Equal(advances ? 2 : 1, player.Scenes.Count);
        // The second pattern does not compile: it matches nothing and the click goes on.
        Assert.Equal(!advances, player.Log.Debugs.Contains("s1 onClick scene, but has gameobjects prevent scene event"));
    }

    /// <summary>
    /// The kind of job bound to the element decides: plugin and scene jobs make the scene hold
    /// back, while a db job lets the same click advance it too. The row with true at the end has
    /// the element remove itself when clicked, which must not change the outcome.
    /// </summary>
    [Theory]
    [InlineData("plugin", false, false)]
    [InlineData("plugin", false, true)]
    [InlineData("scene", false, false)]
    [InlineData("db", true, false)]
    public void A_click_on_a_bound_element_reaches_the_scene_which_leaves_it_to_the_element_when_its_jobs_open_a_plugin_or_move_on(string jobType, bool advances, bool elementRemovesItself)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // need no escaping.
        var story = Stories.With($$"""
            { 'uuid': 's1', 'type': 'default', 'seq': 0,
              'created_bind': [ { 'type': 'bind', 'element': 'btn:menu:s1', 'event': 'click', 'jobs': [ { 'type': '{{jobType}}', 'for': 'default', 'event': 'auto' } ] } ] },
            { 'uuid': 's2', 'type': 'default', 'seq': 1 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        player.Step();
        var relay = ClickRelay.AddNode(player.Current.subGameObject!, "btn:menu:s1");
        relay.RemovesItsNode = elementRemovesItself;

        player.Click();

        Assert.Equal(1, relay.Clicks);
        // The click reaches the scene's root in all the rows, including those that do not advance,
        // so holding back is decided by the scene and not by the element swallowing the click.
        Assert.Contains("s1 root onClick", player.Log.Debugs);
        Assert.Equal(advances ? 2 : 1, player.Scenes.Count);
        Assert.Equal(!advances, player.Log.Debugs.Contains("s1 onClick scene, but has gameobjects prevent scene event"));
    }

    /// <summary>
    /// The scene below is of type default and mounted, so a click that got through the plugin would
    /// move it to s2.
    /// </summary>
    [Fact]
    public void A_click_on_a_bound_element_of_an_open_plugin_does_not_reach_the_scene_below()
    {
        var story = Stories.With(
            "{ 'uuid': 's1', 'type': 'default', 'seq': 0 }, { 'uuid': 's2', 'type': 'default', 'seq': 1 }",
            "'plugins': [ { 'id': 'menu', 'type': 'stay', 'created_bind': [ { 'type': 'bind', 'element': 'btn:close:menu', 'event': 'click', 'jobs': [ { 'type': 'plugin' } ] } ] } ]");
        using var player = new HeadlessPlayer(story).Start();
        player.Step();
        // The plugin has to be opened and given two frames before its node can be used as a parent
        // for the relay.
        player.RunPluginJob("menu", "open");
        player.Step(2);
        var relay = ClickRelay.AddNode(player.App.plugins[0].subGameObject!, "btn:close:menu");

        player.Click();
        // This second click misses the relay, whose count stays at 1, but the open plugin must
        // still keep it from the scene below.
        player.Click(100, 100);

        Assert.Equal(1, relay.Clicks);
        Assert.Contains("menu onClick scene, but has gameobjects prevent scene event", player.Log.Debugs);
        Assert.DoesNotContain("s1 root onClick", player.Log.Debugs);
        Assert.Equal(new[] { "s1" }, player.Scenes);
    }
}
