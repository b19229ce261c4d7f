using Render.App;
using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Scenes.Jobs.SysJob;

/// <summary>
/// A load, a reload or a gallery replay asked for while the scenes are changing: the command's own
/// change must happen, and what it put in place (restored or fresh tables) must play under its scene.
/// </summary>
public class CommandsDuringASceneChangeTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private const string Load = "{ 'type': 'sys', 'command': 'load', 'args': { 'key': '1' } }";

    private static string Wait(int ms) => "{ 'type': 'wait', 'to': '" + ms + "' }";

    private static string Mark(string name) => "{ 'type': 'mark', 'name': '" + name + "' }";

    // s1 takes the backdrop of the scene on screen over when it comes after it.
    private const string Backdrop = "{ '_cid': 'back', 'type': 'probe', 'handoffKey': 'back' }";

    /// <summary>s1, then s2 (whose leaving runs the given jobs), then s3; a menu plugin; a gallery of f.</summary>
    private static string Story(string s2BeforeDestroy, string s3 = "'type': 'default'") => Stories.With(
        "{ 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [ { '_cid': 't1', 'type': 'text', 'for': 'title', 'text': 'One' }, " + Backdrop + " ] }," +
        "{ 'uuid': 's2', 'type': 'default', 'seq': 1, 'elements': [ " + Backdrop + " ], 'before_destroy': [" + s2BeforeDestroy + "], 'destroyed': [" + Mark("s2 destroyed") + "] }," +
        "{ 'uuid': 's3', " + s3 + ", 'seq': 2, 'before_create': [" + Mark("s3 created") + "] }," +
        "{ 'uuid': 'f', 'type': 'folder', 'seq': 3 }, { 'uuid': 'c1', 'type': 'default', 'seq': 0, 'parent_uuid': 'f' }",
        Stories.FlagTable + ", 'cg': [ { 'uuid': 'f' } ], 'plugins': [ { 'id': 'menu', 'uuid': 'pm', 'type': 'stay' } ]");

    private static int Flag => (int)GameDb.Get("db.base.flag.1", false)!;

    private static void Run(GeScene scene, string job) =>
        Assert.True(GeJobFactory.RunJobAsync(scene, Documents.ReadRecord<Job>(job)).IsCompletedSuccessfully);

    /// <summary>Slot 1 (and the quick slot when asked) holds s1 with flag 7; the game then plays s2 with flag 9.</summary>
    private static HeadlessPlayer AtSecondSceneWithASave(string s2BeforeDestroy, string s3 = "'type': 'default'", bool quickSlotToo = false)
    {
        var player = new HeadlessPlayer(Story(s2BeforeDestroy, s3)).Start().Step(2);
        GameDb.Set("db.base.flag.1", 7);
        Run(player.Current, "{ 'type': 'sys', 'command': 'save', 'args': { 'key': '1' } }");
        if (quickSlotToo)
            Run(player.RunFor(0.5).Current, "{ 'type': 'sys', 'command': 'save', 'args': { 'key': '" + QuickSlot.Key + "' } }");
        player.RunFor(0.6).Click().Step(2);
        Assert.Equal("s2", player.Current.GetId());
        GameDb.Set("db.base.flag.1", 9);
        return player;
    }

    public enum AskedFrom
    {
        LeavingHook,
        LeavingHookAtOnce,
        LeavingScene,
        Menu,
        QuickLoadKey,
    }

    [Theory]
    // The leaving scene's own hook loads, at once (inside the dispatch) or after a wait (it took no more events).
    [InlineData("load", AskedFrom.LeavingHook)]
    [InlineData("wait 200, load", AskedFrom.LeavingHook)]
    // A load button of the leaving scene, or of the menu, pressed while the leaving scene's hooks still run.
    [InlineData("wait 500", AskedFrom.LeavingScene)]
    [InlineData("wait 500", AskedFrom.Menu)]
    // The player's quick load key, pressed while the leaving scene's hooks still run.
    [InlineData("wait 500", AskedFrom.QuickLoadKey)]
    public void A_load_while_a_scene_is_being_replaced_plays_the_restored_tables_under_the_saved_scene(string hooks, AskedFrom from)
    {
        var beforeDestroy = string.Join(",", hooks.Split(", ").Select(h => h == "load" ? Load : Wait(int.Parse(h.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture))));
        using var player = AtSecondSceneWithASave(beforeDestroy, quickSlotToo: from == AskedFrom.QuickLoadKey);
        var leaving = player.Current;
        var backdrop = leaving.Elements.GetElement("back");
        Assert.NotNull(backdrop);

        player.Click();
        if (from == AskedFrom.Menu)
            player.RunPluginJob("menu", "open");
        player.Step(2);
        if (from == AskedFrom.LeavingScene)
            Run(leaving, Load);
        else if (from == AskedFrom.Menu)
            Run(player.App.FindPluginByUuid("menu")!, Load);
        else if (from == AskedFrom.QuickLoadKey)
            Assert.True(QuickSlot.Load(player.App));
        player.RunFor(1.0);

        Assert.Equal(new[] { "s1", "s2", "s1" }, player.Scenes);
        Assert.Equal(7, Flag);
        Assert.True(player.Current.isLoadByRecord);
        Assert.Same(backdrop, player.Current.Elements.GetElement("back"));
        Assert.Equal(new[] { "s1" }, player.App.scenes.Select(s => s.GetId()));
        Assert.Empty(player.App.plugins);
        Assert.False(player.App.dispatching);
        // The leaving scene ran its hooks once, and the scene it was leaving for never began.
        Assert.Equal(new[] { "s2 destroyed" }, TestJobs.Marks);
        Assert.True(leaving.isDestroyed);
        Assert.Empty(player.Log.Errors);
    }

    [Theory]
    [InlineData("reload", AskedFrom.LeavingHook, "s1")]
    [InlineData("reload", AskedFrom.LeavingHookAtOnce, "s1")]
    [InlineData("cg", AskedFrom.LeavingHookAtOnce, "c1")]
    [InlineData("reload", AskedFrom.Menu, "s1")]
    [InlineData("cg", AskedFrom.LeavingHook, "c1")]
    [InlineData("cg", AskedFrom.Menu, "c1")]
    public void A_restart_or_a_replay_while_a_scene_is_being_replaced_plays_its_own_scene_with_fresh_tables(string command, AskedFrom from, string expected)
    {
        var job = "{ 'type': 'sys', 'command': '" + command + "', 'args': { 'key': '1' } }";
        using var player = AtSecondSceneWithASave(from switch { AskedFrom.LeavingHook => Wait(200) + "," + job, AskedFrom.LeavingHookAtOnce => job, _ => Wait(500) });
        var leaving = player.Current;

        player.Click();
        if (from == AskedFrom.Menu)
        {
            player.RunPluginJob("menu", "open");
            player.Step(2);
            Run(player.App.FindPluginByUuid("menu")!, job);
        }
        player.RunFor(1.0);

        Assert.Equal(new[] { "s1", "s2", expected }, player.Scenes);
        Assert.Equal(0, Flag);
        Assert.Equal(command == "cg", player.App.isCgPlaying);
        Assert.Equal(new[] { expected }, player.App.scenes.Select(s => s.GetId()));
        Assert.False(player.App.dispatching);
        Assert.Equal(new[] { "s2 destroyed" }, TestJobs.Marks);
        Assert.True(leaving.isDestroyed);
        Assert.Empty(player.Log.Errors);
    }

    public enum Moment
    {
        ExitTransition,
        AfterTheEnd,
    }

    [Theory]
    // A load button of a scene still fading out over the next one, and of the last scene once the story has ended.
    [InlineData(Moment.ExitTransition)]
    [InlineData(Moment.AfterTheEnd)]
    public void A_load_from_a_scene_that_has_already_moved_on_still_goes_to_the_saved_scene(Moment moment)
    {
        var fading = new TaskCompletionSource();
        using var player = AtSecondSceneWithASave(
            moment == Moment.ExitTransition ? "{ 'type': 'sceneTransition', 'effects': [ { 'for': 'fadeOut' } ] }" : "",
            moment == Moment.AfterTheEnd ? "'type': 'default'" : "'type': 'stay'");
        player.App.Kinds.SceneEffects = (_, list, _) => list[0].forString == "fadeOut" ? fading.Task : Task.CompletedTask;
        var second = player.Current;
        player.Click().Step(2);
        if (moment == Moment.AfterTheEnd)
            player.Click().Step(2).Click().Step(2);
        Assert.Equal(moment == Moment.AfterTheEnd ? "c1" : "s3", player.Current.GetId());
        var movedOn = moment == Moment.ExitTransition ? second : player.Current;
        Assert.True(movedOn.stopAllEvents);
        Assert.False(player.App.dispatching);

        Run(movedOn, Load);
        fading.SetResult();
        player.Step(3);

        Assert.Equal(moment == Moment.AfterTheEnd ? new[] { "s1", "s2", "s3", "c1", "s1" } : new[] { "s1", "s2", "s3", "s1" }, player.Scenes);
        Assert.Equal(7, Flag);
        Assert.Equal(new[] { "s1" }, player.App.scenes.Select(s => s.GetId()));
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void After_a_restart_during_a_change_the_next_change_waits_for_its_own_leaving_scene_only()
    {
        using var player = AtSecondSceneWithASave(Wait(500));
        player.Click();
        player.RunPluginJob("menu", "open");
        player.Step(2);
        Run(player.App.FindPluginByUuid("menu")!, "{ 'type': 'sys', 'command': 'reload' }");
        player.Step(2).Click().Step(2);
        Assert.Equal("s2", player.Current.GetId());

        // The second s2 leaves while the first one still runs its hooks; s3 waits for the second.
        player.Click();
        player.RunFor(1.0);

        Assert.Equal(new[] { "s1", "s2", "s1", "s2", "s3" }, player.Scenes);
        Assert.Equal(new[] { "s2 destroyed", "s2 destroyed", "s3 created" }, TestJobs.Marks);
    }

    [Fact]
    public void A_delayed_load_of_a_scene_that_has_ended_brings_nothing_back()
    {
        using var player = AtSecondSceneWithASave("");
        Run(player.Current, "{ 'type': 'sys', 'command': 'load', 'delay': '5000', 'args': { 'key': '1' } }");

        // Leaving finishes the scene's pending jobs at once; this one must not take the game back.
        player.Click().Step(3);
        player.RunFor(6);

        Assert.Equal(new[] { "s1", "s2", "s3" }, player.Scenes);
        Assert.Equal(9, Flag);
    }
}
