/*
 * Covers walking the scene tree, looking up scenes and plugins, and the click job that a Plugin
 * adds to default scenes. The tree is a flat list in which parent_uuid names the container and seq
 * gives the order among siblings. Game instances in one service scope share the current document,
 * so a test that needs another one just constructs a new Game and goes on asking _game. The
 * constructor loads tree.json for each test, and the log sink records the messages that some tests
 * compare.
 */
using Render.Models;
using Render.Structs.Game;
using Tandrel.Render.Tests.Support;
using Tandrel.Engine.Services;

namespace Tandrel.Render.Tests.Models;

public sealed class GameTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    private readonly Game _game;
    private readonly RecordingLogSink _log = new();

    public GameTests()
    {
        // The source can be closed at the end of the constructor because ReadRoot has read the
        // whole document by then.
        using var source = GameSource.Open(Documents.Fixture("tree.json"));
        _game = new Game(source.ReadRoot());
    }

    public void Dispose()
    {
        _log.Dispose();
        // The game is destroyed while its scope is still open, because its shared data belongs to
        // that scope.
        _game.Destroy();
        _scope.Dispose();
    }

    [Theory]
    [InlineData("a", "b")]       // a folder is entered
    [InlineData("b", "c")]       // nested folders are entered level by level
    [InlineData("c", "c3")]
    [InlineData("c3", "opt")]    // out of three folders, past an empty one
    [InlineData("x1", "x2")]
    [InlineData("x2", "d")]      // the end of a branch goes on after the container, not into the next branch
    [InlineData("y1", "d")]
    [InlineData("d", "ifc")]     // a container is itself a scene when reached in order
    [InlineData("z1", "g0")]
    [InlineData("g0", "l1")]
    [InlineData("l1", "")]       // the end of the game; the scene behind the seq gap is never reached
    public void NextScene_follows_the_tree(string from, string expected)
    {
        var next = _game.NextScene(_game.FindSceneByUuid(from), runFolder: true);

        // At the end of the game an empty scene comes back, whose null uuid is read as "".
        Assert.Equal(expected, next.uuid ?? "");
    }

    [Fact]
    public void The_game_starts_at_the_top_level_scene_with_seq_0()
    {
        // Navigation looks for seq + 1 under the same parent, so a made-up scene with seq -1 and
        // no parent leads to the first top-level scene.
        var first = _game.NextScene(new Scene { seq = -1 }, runFolder: true);

        Assert.Equal("a", first.uuid);
    }

    [Fact]
    public void A_folder_is_passed_over_without_runFolder_and_entered_with_it()
    {
        var folder = _game.FindSceneByUuid("f1");

        // Without runFolder the next sibling of f1 follows; with it, the walk goes down to the
        // folder's own first child.
        Assert.Equal("opt", _game.NextScene(folder, runFolder: false).uuid);
        Assert.Equal("b", _game.NextScene(folder, runFolder: true).uuid);
    }

    [Fact]
    public void A_top_level_without_seq_0_ends_the_game_at_start()
    {
        // Replaces the shared document, so _game answers from this one although the new instance
        // is discarded.
        _ = new Game(Documents.Read("{'scenes': [{'uuid': 'one', 'seq': 1}]}"));

        // The search wants seq 0 exactly. The scene with seq 1 is not taken in its place, since
        // gaps are not skipped.
        Assert.True(_game.NextScene(new Scene { seq = -1 }, runFolder: true).IsEmpty);
        Assert.Contains("NextScene Not Found!", _log.Messages);
    }

    [Fact]
    public void Navigation_writes_its_debug_lines()
    {
        _game.NextScene(_game.FindSceneByUuid("a"), runFolder: true);
        _game.NextScene(_game.FindSceneByUuid("l1"), runFolder: true);
        _game.FindSceneByUuid("nope");

        // The comparison is exact in order and number. The first line comes from entering the
        // folder after a, the next three from l1 running off the end of the game, and the last
        // from the failed lookup. The climb ends by looking up a parent without a uuid, so the
        // third line names none.
        Assert.Equal(
            new[]
            {
                "NextScene Skip Folder",
                "not found next scene and not root yet, continue to find parent scene",
                "FindSceneByUuid not found ",
                "NextScene Not Found!",
                "FindSceneByUuid not found nope",
            },
            _log.Messages);
        Assert.All(_log.Entries, e => Assert.Equal("Render/Models/Game", e.Source));
    }

    [Fact]
    public void A_missing_parent_ends_the_climb()
    {
        // The parent "ghost" is not among the scenes, so the climb from orphan has nowhere to go
        // on from.
        _ = new Game(Documents.Read("{'scenes': [{'uuid': 'orphan', 'seq': 0, 'parent_uuid': 'ghost'}]}"));

        Assert.True(_game.NextScene(_game.FindSceneByUuid("orphan"), runFolder: true).IsEmpty);
        Assert.Contains("parent scene not found", _log.Messages);
    }

    [Fact]
    public void Parent_links_that_loop_end_navigation_instead_of_running_forever()
    {
        // A and B are each other's parent and both are folders, so going down from A leads to B
        // and then to A again. Both the walk and the subtree search must notice the repeat to come
        // to an end.
        _ = new Game(Documents.Read(
            "{'scenes': [{'uuid': 'A', 'type': 'folder', 'seq': 0, 'parent_uuid': 'B'}, {'uuid': 'B', 'type': 'folder', 'seq': 0, 'parent_uuid': 'A'}]}"));

        Assert.True(_game.NextScene(_game.FindSceneByUuid("A"), runFolder: true).IsEmpty);
        Assert.False(_game.CheckSceneInScene(new Scene { uuid = "A" }, new Scene { uuid = "missing" }));
    }

    [Theory]
    [InlineData("f1", "c3", true)]   // three levels down
    [InlineData("f1", "e0", true)]
    [InlineData("opt", "y1", true)]
    [InlineData("f1", "f1", false)]  // never inside itself
    [InlineData("f1", "x1", false)]  // a sibling subtree
    [InlineData("c3", "c3", false)]
    public void CheckSceneInScene_looks_through_the_whole_subtree(string top, string check, bool expected) =>
        Assert.Equal(expected, _game.CheckSceneInScene(new Scene { uuid = top }, new Scene { uuid = check }));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" ")]
    public void The_empty_scene_contains_no_scene(string? blank)
    {
        // The three scenes have a null, an empty and a blank parent. Merely comparing parent_uuid
        // with the given uuid would make each of them a child of one of the empty scenes tested
        // here.
        _ = new Game(Documents.Read("{'scenes': [{'uuid': 'top', 'seq': 0}, {'uuid': 'stray', 'seq': 0, 'parent_uuid': ''}, {'uuid': 'spaced', 'seq': 0, 'parent_uuid': ' '}]}"));

        Assert.All(new[] { "top", "stray", "spaced" }, uuid =>
            Assert.False(_game.CheckSceneInScene(new Scene { uuid = blank }, new Scene { uuid = uuid })));
    }

    [Fact]
    public void CheckSceneInScene_keeps_the_child_lists_it_has_built()
    {
        // The first call builds the child list of lf, and that list is kept.
        Assert.False(_game.CheckSceneInScene(new Scene { uuid = "lf" }, new Scene { uuid = "late" }));

        _game.GetData().scenes!.Add(new Scene { uuid = "late", seq = 1, parent_uuid = "lf" });

        // Still false, although late now names lf as its parent: scenes added after the first
        // check do not show up in it. The lookup by uuid below does find the new scene.
        Assert.False(_game.CheckSceneInScene(new Scene { uuid = "lf" }, new Scene { uuid = "late" }));
        Assert.Equal("late", _game.FindSceneByUuid("late").uuid);
    }

    [Fact]
    public void Plugins_are_found_by_id_not_uuid()
    {
        // One plugin has the id "menu" and the uuid "p-menu", while the plugin with the id
        // "language" has the uuid "menu". A search by uuid would return the wrong one.
        Assert.Equal("p-menu", _game.FindPluginByUuid("menu").uuid);
        Assert.True(_game.FindPluginByUuid("p-menu").IsEmpty);
        Assert.Contains("FindPluginByUuid not found p-menu", _log.Messages);
    }

    [Fact]
    public void AddPlugin_replaces_in_place_or_appends()
    {
        _game.AddPlugin("menu", new Scene { id = "menu", uuid = "new-menu" });
        _game.AddPlugin("advertisement", new Scene { id = "advertisement", uuid = "ad" });

        // The "menu" in the second place is the language plugin's uuid. It stays because AddPlugin
        // compares ids; advertisement matches no id and goes to the end.
        Assert.Equal(new[] { "new-menu", "menu", "ad" }, _game.GetData().plugins!.Select(p => p.uuid));
    }

    [Fact]
    public void Plugin_lookups_stay_right_as_plugins_are_added_and_replaced()
    {
        // Looks a plugin up before anything changes, so that whatever the game remembers from it
        // has to keep up with the changes below.
        Assert.Equal("p-menu", _game.FindPluginByUuid("menu").uuid);

        _game.AddPlugin("advertisement", new Scene { id = "advertisement", uuid = "ad" });
        Assert.Equal("ad", _game.FindPluginByUuid("advertisement").uuid);
        Assert.True(_game.HasPlugin("advertisement"));

        // The record put in place carries another id: it is found by that id, the old one is gone.
        _game.AddPlugin("menu", new Scene { id = "pause", uuid = "pause-menu" });
        Assert.Equal("pause-menu", _game.FindPluginByUuid("pause").uuid);
        Assert.False(_game.HasPlugin("menu"));
        Assert.Equal("menu", _game.FindPluginByUuid("language").uuid);

        // Appended behind the game's back, as a handed-over document may be.
        _game.GetData().plugins!.Add(new Scene { id = "shop", uuid = "p-shop" });
        Assert.Equal("p-shop", _game.FindPluginByUuid("shop").uuid);

        _game.AddPlugin("advertisement", new Scene { id = "advertisement", uuid = "ad2" });
        // ad2 takes the third place, where ad was, although p-shop was appended after it by other
        // means.
        Assert.Equal(new[] { "pause-menu", "menu", "ad2", "p-shop" }, _game.GetData().plugins!.Select(p => p.uuid));
        Assert.Equal("ad2", _game.FindPluginByUuid("advertisement").uuid);
    }

    [Theory]
    [InlineData("twin", "first")]       // the first record in document order wins
    [InlineData("top0", "top1")]        // an absent parent is not an empty one
    [InlineData("under-empty", "stray")]
    [InlineData("mid", "after-mid")]    // the first of two siblings with the same seq
    public void Lookups_answer_as_a_scan_of_the_document_would(string from, string expected)
    {
        _ = new Game(Documents.Read("""
            {'scenes': [
              {'uuid': 'top0', 'seq': 0, 'name': 'first'},
              {'uuid': 'under-empty', 'seq': 0, 'parent_uuid': ''},
              {'uuid': 'twin', 'seq': 5, 'name': 'first'},
              {'uuid': 'twin', 'seq': 6, 'name': 'second'},
              {'uuid': 'top1', 'seq': 1, 'parent_uuid': null},
              {'uuid': 'stray', 'seq': 1, 'parent_uuid': ''},
              {'uuid': 'mid', 'seq': 2},
              {'uuid': 'after-mid', 'seq': 3},
              {'uuid': 'also-after-mid', 'seq': 3}
            ]}
            """));

        var scene = _game.FindSceneByUuid(from);
        // Both twins have the same uuid, so only the name shows which was found. The other cases
        // ask for the following scene: top0 has no parent and goes to top1, while under-empty has
        // an empty one and goes to stray, though both look for seq 1.
        var answer = from == "twin" ? scene.name : _game.NextScene(scene, runFolder: true).uuid;

        Assert.Equal(expected, answer ?? "");
    }

    [Fact]
    public void AddPlugin_creates_the_list_for_a_game_without_plugins()
    {
        // A default root carries no plugin list, so AddPlugin has to create one before it can
        // append.
        var game = new Game(default);

        game.AddPlugin("advertisement", new Scene { id = "advertisement" });

        Assert.Equal("advertisement", game.FindPluginByUuid("advertisement").id);
    }

    [Fact]
    public void After_Destroy_every_lookup_finds_nothing()
    {
        // Dispose calls Destroy once more after this test, so a second call must do no harm.
        _game.Destroy();

        Assert.True(_game.FindSceneByUuid("a").IsEmpty);
        Assert.True(_game.NextScene(new Scene { seq = -1 }, runFolder: true).IsEmpty);
        Assert.Null(Game.StaticData.scenes);
    }

    [Fact]
    public void A_plugin_model_answers_with_its_id()
    {
        var plugin = new Plugin(_game.FindPluginByUuid("language"));

        // Uuid gives the id that plugins are looked up by; the record's own uuid stays available
        // through data.
        Assert.Equal("language", plugin.Uuid);
        Assert.Equal("menu", plugin.data.uuid);
    }

    [Fact]
    public void A_default_scene_without_advancing_job_advances_on_click_once_mounted()
    {
        var mounted = new List<Job>();
        var record = new Scene { uuid = "s", type = "default", mounted = mounted };

        var model = new Plugin(record);

        var added = Assert.Single(mounted);
        // The job goes into the record's own list, not into a copy, so every holder of that list
        // sees it.
        Assert.Same(mounted, model.Mounted);
        Assert.Equal(("scene", "default", "click"), (added.type, added.forString, added.eventName));
    }

    /// <summary>
    /// A scene job in created or a bind job in watch counts as advancing, so nothing is added. Jobs
    /// in created_bind and jobs with an empty type do not count, so the click job is added. A scene
    /// of another type, such as stay, gets none.
    /// </summary>
    [Theory]
    [InlineData("{'type': 'default', 'created': [{'type': 'scene', 'for': 'default'}]}", 0)]
    [InlineData("{'type': 'default', 'watch': [{'type': 'bind', 'for': 'default'}]}", 0)]
    [InlineData("{'type': 'default', 'created_bind': [{'type': 'scene', 'for': 'default'}]}", 1)]
    [InlineData("{'type': 'default', 'created': [{'type': '', 'for': 'default'}]}", 1)]
    [InlineData("{'type': 'stay'}", 0)]
    public void Only_default_scenes_without_an_authored_advancing_job_get_one(string json, int added)
    {
        var model = new Plugin(Documents.ReadRecord<Scene>(json));

        // Mounted may remain null when nothing was added, which counts as 0.
        Assert.Equal(added, model.Mounted?.Count ?? 0);
    }
}
