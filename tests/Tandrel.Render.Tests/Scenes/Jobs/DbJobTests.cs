/*
 * Checks that a db job expands its path and value, writes through the table's schema, and tells
 * the scene about the change. Each test plays a story whose hero table starts with one row, id 1
 * with hp 90, and reads that cell back after the mounted job has run.
 */
using Render.Structs;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Scenes.Jobs;

public class DbJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private const string HeroTable =
        "'db': { 'hero': { 'items': { 'properties': { 'hp': { 'type': 'integer', 'maximum': 100 }, 'name': { 'type': 'string' } } }, 'default': [ { 'id': 1, 'hp': 90, 'name': 'Ann' } ] } }";

    /// <summary>
    /// Both scenes mount the same job, so moving to s2 would apply it again unless it is skipped;
    /// the "field" prop exists only in s1.
    /// </summary>
    private static HeadlessPlayer Play(string mounted, string extra = "") =>
        new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { 'field': { 'default': 'hp' } }, 'mounted': [" + mounted + "] }, { 'uuid': 's2', 'type': 'stay', 'seq': 1, 'mounted': [" + mounted + "] }",
            HeroTable + extra));

    /// <summary>
    /// The schema's maximum caps 90 + 50 at 100. The short path "hero.hp" reaches row 1 as well,
    /// while an unknown row 9 or an empty path leaves hp at 90.
    /// </summary>
    [Theory]
    [InlineData("db.hero.hp.1", "=${db.hero.hp.1}+5", 95)]
    [InlineData("db.hero.hp.1", "=${db.hero.hp.1}+50", 100)]
    [InlineData("$db.hero.${field}.1", "=${db.hero.hp.1}-30", 60)]
    [InlineData("hero.hp", "7", 7)]
    [InlineData("db.hero.hp.9", "7", 90)]
    [InlineData("", "7", 90)]
    public void A_db_job_stores_its_expanded_value_at_its_expanded_path_through_the_schema(string to, string from, int hp)
    {
        using var player = Play("{ 'type': 'db', 'to': '" + to + "', 'from': { 'from': '" + from + "' } }").Start().Step(2);

        Assert.Equal(hp, (int)GameDb.Get("db.hero.hp.1", false)!);
    }

    [Fact]
    public void A_db_job_tells_the_watches_of_its_path_and_asks_for_a_re_render()
    {
        var told = new List<string>();
        using var player = Play("{ 'type': 'db', 'to': '$db.hero.${field}.1', 'from': { 'from': '1' } }").Start();
        // The handler is replaced before the steps that run the job, and it must receive the
        // expanded path, not the template.
        player.Current.FireWatchHandler = told.Add;

        player.Step(2);

        Assert.Equal(new[] { "db.hero.hp.1" }, told);
        Assert.True(player.Current.needRenderAll);
    }

    [Fact]
    public void A_db_job_is_skipped_while_a_saved_game_is_restored()
    {
        using var player = Play("{ 'type': 'db', 'to': 'db.hero.hp.1', 'from': { 'from': '=${db.hero.hp.1}-10' } }").Start().Step(2);
        Assert.Equal(80, (int)GameDb.Get("db.hero.hp.1", false)!);

        var args = new DispatchArgs(DispatchAction.Next);
        args.payload.to = "s2";
        // The flag travels with the scene change: without it the job mounted in s2 would take off
        // another 10 and leave 70.
        args.payload.skipDbJob = true;
        player.Current.model.Next!(args);
        player.Step(3);

        Assert.Equal("s2", player.Current.uuid);
        Assert.Equal(80, (int)GameDb.Get("db.hero.hp.1", false)!);
    }

    [Fact]
    public void A_pack_prop_typed_as_a_database_path_is_written_into_the_value_formula_by_name()
    {
        const string pack = "'packs': [ { '_cid': 'heal', 'type': 'jobs', 'props': { 'target': { 'type': 'dbPathFor', 'default': 'db.hero.hp.1' }, 'amount': { 'default': '3' } }, " +
            "'jobs': [ { 'type': 'db', 'to': '$${target}', 'from': { 'from': '=${target}+${amount}' } } ] } ]";
        // Replace depends on this exact text in the generated story; if it changed, the pack would
        // silently be missing. The passed amount 4 overrides the pack's default 3.
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'mounted': [ { 'type': 'pack', 'key': 'heal', 'params': { 'amount': '4' } } ] }", HeroTable)
            .Replace("'default_lang': 'en' }", "'default_lang': 'en', " + pack + " }");
        using var player = new HeadlessPlayer(story).Start().Step(2);

        // "${target}" became "${db.hero.hp.1}", which the formula reads: 90 + 4.
        Assert.Equal(94, (int)GameDb.Get("db.hero.hp.1", false)!);
    }
}
