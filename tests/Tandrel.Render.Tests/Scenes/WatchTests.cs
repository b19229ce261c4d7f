/*
 * Plays small stories in a headless player to check which watch jobs run again when a database or
 * system path changes. Play builds a one-scene story from the shared Tables and Watchers texts and
 * gives its label a click job; the test fires the click, steps the player and reads the effects
 * from the label, TestJobs.Marks, the plugin list and GameDb. The other tests build their own
 * stories, to inspect the watch map or to call WatchHandler directly.
 */
using Render.Tests.Scenes.Jobs;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Scenes;

public class WatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the scope opens before the case builds its
    /// player and closes in Dispose after it.
    /// </summary>
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private const string Tables =
        "'db': { 'base': { 'items': { 'properties': { 'score': { 'type': 'integer' }, 'runs': { 'type': 'integer' } } }, 'default': [ { 'id': 1, 'score': 0, 'runs': 0 } ] } }, " +
        "'plugins': [ { 'id': 'hud', 'type': 'stay' } ]";

    // Watchers of db.base.score of every kind: an element job, an if job, a plugin job and a db job.
    private const string Watchers =
        "{ 'type': 'element', '_cid': 'w1', 'element': 'label', 'payload': { 'text': '$Score: ${db.base.score}' } }, " +
        "{ 'type': 'if', '_cid': 'w2', 'ifs': [ { 'conds': [ { 'a': { 'from': '=${db.base.score}' }, 'op': '>', 'b': { 'from': '0' } } ], 'jobs': [ { 'type': 'mark', 'name': 'if' } ] } ] }, " +
        "{ 'type': 'plugin', '_cid': 'w3', 'to': 'hud', 'action': 'open', 'params': { 'score': '$${score}' } }, " +
        "{ 'type': 'db', '_cid': 'w4', 'to': 'db.base.runs', 'from': { 'from': '=${db.base.score}+1' } }";

    /// <summary>
    /// The recording kind has to be registered before Start, because the label is of that type and
    /// the test casts it to RecordingElement.
    /// </summary>
    private static HeadlessPlayer Play(string write) => new HeadlessPlayer(Stories.With(
        "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'label', 'type': 'recording', 'text': 'Score' } ], " +
        "'watch': [" + Watchers + "], 'created_bind': [ { 'type': 'bind', 'element': 'label', 'event': 'click', 'jobs': [" + write + "] } ] }", Tables))
        .Also(p => RecordingElement.Register(p.App.Kinds));

    /// <summary>
    /// The three spellings name the same cell: with the row left out, in full, and by field name
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("db.base.score")]
    [InlineData("db.base.score.1")]
    [InlineData("score")]
    public void A_db_write_re_runs_the_element_if_and_plugin_watchers_of_its_path_but_never_a_db_job(string path)
    {
        using var player = Play("{ 'type': 'db', 'to': '" + path + "', 'from': { 'from': '5' } }").Start().Step(2);
        var label = (RecordingElement)player.Current.Elements.GetElement("label")!;
        // Starting the scene may already have rendered the label, so the count is taken before the
        // click and compared afterwards.
        var renders = label.Renders;

        player.Current.Elements.GetElement("label")!.OnClick!(null!);
        player.Step(3);

        Assert.Equal(5, (int)GameDb.Get("db.base.score.1", false)!);
        // The config keeps the template text with its placeholder; the value 5 is not written into
        // it.
        Assert.Equal("$Score: ${db.base.score}", label.elementConfig.text);
        Assert.True(label.Renders > renders);
        Assert.Equal(new[] { "if" }, TestJobs.Marks);
        Assert.Equal(new[] { "hud" }, player.App.plugins.Select(p => p.GetId()));
        // Had the db watcher run, runs would hold 5 + 1 = 6.
        Assert.Equal(0, (int)GameDb.Get("db.base.runs.1", false)!);
    }

    /// <summary>
    /// The short name hp expands to db.base.hp.1. The if job mentions it twice but has a _cid, so
    /// it is listed once; the plugin job has none and is listed twice; the db job is left out.
    /// </summary>
    [Fact]
    public void Watchers_are_keyed_by_full_path_once_per_cid_and_once_per_mention_without_one()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'watch': [ " +
            "{ 'type': 'if', '_cid': 'a', 'ifs': [ { 'conds': [ { 'a': { 'from': '=${hp}' }, 'op': '>', 'b': { 'from': '${hp}' } } ] } ] }, " +
            "{ 'type': 'plugin', 'params': { 'x': '$${hp} ${hp}', 'n': 3 } }, " +
            "{ 'type': 'db', 'to': 'hp', 'from': { 'from': '${hp}' } } ] }")).Start();

        var watched = player.Current.watch;

        Assert.Equal(new[] { "db.base.hp.1" }, watched.Keys);
        Assert.Equal(new[] { "if", "plugin", "plugin" }, watched["db.base.hp.1"].Select(j => j.type));
    }

    /// <summary>
    /// Both conditions compare with 'x' and fail, so a run shows as a mark from the else branch.
    /// The first call marks "selected"; the second, for the language, marks "language" and then
    /// "selected" again.
    /// </summary>
    [Fact]
    public void A_language_change_re_runs_the_watchers_of_the_selected_language_too()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'watch': [ " +
            "{ 'type': 'if', 'ifs': [ { 'conds': [ { 'a': { 'from': '${sys.env.language.1}' }, 'op': '=', 'b': { 'from': 'x' } } ] } ], 'else': { 'jobs': [ { 'type': 'mark', 'name': 'language' } ] } }, " +
            "{ 'type': 'if', 'ifs': [ { 'conds': [ { 'a': { 'from': '${sys.env.selectLanguage.1}' }, 'op': '=', 'b': { 'from': 'x' } } ] } ], 'else': { 'jobs': [ { 'type': 'mark', 'name': 'selected' } ] } } ] }")).Start().Step(2);

        player.App.WatchHandler("sys.env.selectLanguage.1");
        player.App.WatchHandler("sys.env.language");
        player.Step();

        Assert.Equal(new[] { "selected", "language", "selected" }, TestJobs.Marks);
    }
}
