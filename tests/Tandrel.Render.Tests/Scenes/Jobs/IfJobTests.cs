/*
 * Shows that an if job picks its branch from the scene props and that its list waits for the
 * branch, unless a delay moves the job to a timer. IfJob builds a record that marks strong for hp
 * above 10 and weak otherwise, and Play runs it from the mounted hook with the hp a test gives.
 */
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class IfJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The extra text lands between two keys, so it must be empty or end with a comma.
    /// </summary>
    private static string IfJob(string extra = "") =>
        "{ 'type': 'if', " + extra + " 'ifs': [ { 'conds': [ { 'a': { 'from': '=${hp}' }, 'op': '>', 'b': { 'from': '10' } } ], 'jobs': [ { 'type': 'mark', 'name': 'strong' } ] } ], " +
        "'else': { 'jobs': [ { 'type': 'mark', 'name': 'weak' } ] } }";

    private static HeadlessPlayer Play(string mounted, int hp) => new HeadlessPlayer(Stories.With(
        "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { 'hp': { 'default': " + hp + " } }, 'mounted': [" + mounted + "] }")).Start();

    [Theory]
    [InlineData(20, "strong")]
    [InlineData(5, "weak")]
    public void The_branch_is_chosen_with_the_scene_props_and_awaited_by_its_list(int hp, string branch)
    {
        using var player = Play(IfJob() + ", { 'type': 'mark', 'name': 'after' }", hp);
        player.Step(2);

        Assert.Equal(new[] { branch, "after" }, TestJobs.Marks);
    }

    [Fact]
    public void A_branch_that_waits_holds_the_list_back_until_it_ends()
    {
        // An empty conds list counts as met, so hp plays no part here. The 500 ms wait holds back
        // the branch's mark and, through it, the one after the if job.
        var waiting = "{ 'type': 'if', 'ifs': [ { 'conds': [], 'jobs': [ { 'type': 'wait', 'to': '500' }, { 'type': 'mark', 'name': 'branch' } ] } ] }, { 'type': 'mark', 'name': 'after' }";
        using var player = Play(waiting, 0);
        player.Step(2);
        Assert.Empty(TestJobs.Marks);

        player.RunFor(0.6);
        Assert.Equal(new[] { "branch", "after" }, TestJobs.Marks);
    }

    [Fact]
    public void A_delayed_if_job_lets_its_list_go_on_and_runs_its_branch_from_the_timer()
    {
        using var player = Play(IfJob("'delay': '1000',") + ", { 'type': 'mark', 'name': 'after' }", 20);
        player.Step(2);
        Assert.Equal(new[] { "after" }, TestJobs.Marks);

        player.RunFor(1.1);
        Assert.Equal(new[] { "after", "strong" }, TestJobs.Marks);
    }
}
